using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;

namespace Risefall.Platform;

/// <summary>Application and device services: version, reachability, a device id, region, local time,
/// opening web addresses, quitting and minimising. Hosts set the handlers; all of it is safe headless.</summary>
public sealed class AppServices
{
    public const string DeviceIdKey = "device_id";

    private readonly SettingsStore? settings;
    private readonly DebugLog? log;
    private string? deviceId;

    /// <summary>Services that keep the device id in <paramref name="settings"/> (without a store, a fresh
    /// id each run) and note failures in <paramref name="log"/>.</summary>
    public AppServices(SettingsStore? settings = null, DebugLog? log = null)
    {
        this.settings = settings;
        this.log = log;
    }

    /// <summary>The game's informational version (without the source revision suffix).</summary>
    public string Version { get; } = ReadVersion();

    /// <summary>Whether a network interface is up; answers from the system alone, never by calling out.
    /// Tests may set <see cref="ReachabilityOverride"/>.</summary>
    public bool InternetReachable
    {
        get
        {
            if (ReachabilityOverride is { } forced)
            {
                return forced;
            }
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }

    public bool? ReachabilityOverride { get; set; }

    /// <summary>A random id made on first use and kept in the settings; never derived from the hardware.</summary>
    public string DeviceId
    {
        get
        {
            if (deviceId is not null)
            {
                return deviceId;
            }
            deviceId = settings is null ? null : ReadStoredId(settings);
            if (deviceId is null)
            {
                var guid = Guid.NewGuid();
                deviceId = guid.ToString("D");
                if (settings is not null)
                {
                    // The store holds ints only, so the id is kept as its four 32-bit parts.
                    var bytes = guid.ToByteArray();
                    for (var i = 0; i < 4; i++)
                    {
                        settings.SetInt($"{DeviceIdKey}_{i}", BitConverter.ToInt32(bytes, i * 4));
                    }
                    settings.Save();
                }
            }
            return deviceId;
        }
    }

    /// <summary>The current region's English name, or "Unknown" when the culture names no region.</summary>
    public string RegionName => Region()?.EnglishName ?? "Unknown";

    /// <summary>The English name of the current region's currency, or "Unknown" when the culture names no region.</summary>
    public string CurrencyName => Region()?.CurrencyEnglishName ?? "Unknown";

    /// <summary>The clock of the day's game, which turns at 00:00 UTC; tests may replace it.</summary>
    public Func<DateTimeOffset> UtcNow { get; set; } = () => DateTimeOffset.UtcNow;

    /// <summary>The local clock the texts below read; tests may replace it.</summary>
    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    /// <summary>The current local time in the current culture's long time format.</summary>
    public string LongLocalTime => LocalNow().ToString("T", CultureInfo.CurrentCulture);

    /// <summary>The current local time in the current culture's short time format.</summary>
    public string ShortLocalTime => LocalNow().ToString("t", CultureInfo.CurrentCulture);

    /// <summary>Today's local date in the current culture's long date format.</summary>
    public string TodayLongDate => LocalNow().ToString("D", CultureInfo.CurrentCulture);

    /// <summary>Opens an address with the system's default handler. Replaced by tests so nothing opens.</summary>
    public Action<Uri> UrlLauncher { get; set; } = LaunchWithSystem;

    /// <summary>Called by <see cref="Quit"/>; set by the host (the desktop closes its window).</summary>
    public Action? QuitHandler { get; set; }

    /// <summary>Whether the window fills the screen. The desktop host sets <see cref="FullscreenHandler"/>,
    /// which switches the window, and reports its own switches (F11) through <see cref="ShowFullscreen"/>.</summary>
    public bool Fullscreen { get; private set; }

    public Action<bool>? FullscreenHandler { get; set; }

    /// <summary>Raised when the window went fullscreen or back, whoever switched it.</summary>
    public event Action<bool>? FullscreenChanged;

    /// <summary>Asks for fullscreen or a window; headless, only the value changes.</summary>
    public void SetFullscreen(bool on)
    {
        if (on == Fullscreen)
        {
            return;
        }
        FullscreenHandler?.Invoke(on);
        ShowFullscreen(on);
    }

    /// <summary>The host tells that the window is now fullscreen or not.</summary>
    public void ShowFullscreen(bool on)
    {
        if (on == Fullscreen)
        {
            return;
        }
        Fullscreen = on;
        FullscreenChanged?.Invoke(on);
    }

    /// <summary>Puts a text on the system clipboard; the desktop sets it. Without one the text is only kept in
    /// <see cref="LastCopiedText"/> and the copy reports false.</summary>
    public Func<string, bool>? ClipboardHandler { get; set; }

    /// <summary>The last text given to <see cref="CopyToClipboard"/>.</summary>
    public string? LastCopiedText { get; private set; }

    public bool CopyToClipboard(string text)
    {
        LastCopiedText = text;
        try
        {
            return ClipboardHandler?.Invoke(text) ?? false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log?.Warning($"Clipboard: {e.Message}");
            return false;
        }
    }

    /// <summary>Called by <see cref="MoveTaskToBack"/>; set by the host (the desktop minimises its window).</summary>
    public Action? MinimiseHandler { get; set; }

    public bool QuitCalled { get; private set; }

    /// <summary>Opens an http or https address; anything else is refused. Never throws; answers whether
    /// the address was handed to the system.</summary>
    public bool OpenUrl(string? url)
    {
        if (!TryParseWebAddress(url, out var uri))
        {
            return false;
        }
        try
        {
            UrlLauncher(uri);
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            LogWarning($"Could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    /// <summary>An absolute http or https address with a host, and nothing else.</summary>
    public static bool TryParseWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u))
        {
            return false;
        }
        if ((u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(u.Host))
        {
            return false;
        }
        uri = u;
        return true;
    }

    public void Quit()
    {
        QuitCalled = true;
        QuitHandler?.Invoke();
    }

    public void MoveTaskToBack() => MinimiseHandler?.Invoke();

    private static string? ReadStoredId(SettingsStore settings)
    {
        var bytes = new byte[16];
        for (var i = 0; i < 4; i++)
        {
            var key = $"{DeviceIdKey}_{i}";
            if (!settings.HasKey(key))
            {
                return null;
            }
            BitConverter.GetBytes(settings.GetInt(key)).CopyTo(bytes, i * 4);
        }
        var guid = new Guid(bytes);
        return guid == Guid.Empty ? null : guid.ToString("D");
    }

    /// <summary>The region of the current culture, looked up each time (the culture may change while running).</summary>
    private static RegionInfo? Region()
    {
        var culture = CultureInfo.CurrentCulture;
        if (culture.Name.Length == 0)
        {
            return null;
        }
        try
        {
            return new RegionInfo(culture.Name);
        }
        catch (ArgumentException)
        {
            // A neutral culture ("de") names no region of its own.
            return RegionInfo.CurrentRegion is { Name: not ("" or "IV") } region ? region : null;
        }
    }

    private static string ReadVersion()
    {
        var info = typeof(AppServices).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info))
        {
            return typeof(AppServices).Assembly.GetName().Version?.ToString() ?? "0.0.0";
        }
        var plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? info[..plus] : info;
    }

    private void LogWarning(string message) => log?.Warning(message);

    /// <summary>Hands the address to the system's default handler as one argument, never through a shell string.</summary>
    private static void LaunchWithSystem(Uri uri)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
        }
        using var process = Process.Start(start);
    }
}
