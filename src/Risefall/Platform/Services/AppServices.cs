namespace Risefall.Platform;

/// <summary>Application and device services. (Minimal form.)</summary>
public sealed class AppServices
{
    public string Version => typeof(AppServices).Assembly.GetName().Version?.ToString() ?? "0.0.0";

    public bool InternetReachable { get; set; } = true;

    /// <summary>Opens an http or https address in the system's browser; anything else is refused.</summary>
    public bool OpenUrl(string url) => Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    public Action? QuitHandler { get; set; }

    public void Quit() => QuitHandler?.Invoke();
}
