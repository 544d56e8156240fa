using System.Text.Json;
using Risefall.Platform;

namespace Risefall.Desktop;

/// <summary>
/// Where the window was and how large, kept in <c>window.json</c> in the data folder between launches
/// (<c>{"version": 1, "x": .., "y": .., "width": .., "height": ..}</c>, the windowed size, never fullscreen).
/// A file that cannot be read is ignored and replaced by the next save.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FileName = "window.json";
    public const int Version = 1;
    private const int MaxBytes = 4096;

    // The part of the title bar that must stay on a screen for the window to be grabbed and moved.
    private const int GripWidth = 120;
    private const int GripHeight = 32;

    public static WindowPlacement? Load(string folder, out string? problem)
    {
        problem = null;
        var file = BoundedFile.Read(Path.Combine(folder, FileName), MaxBytes);
        if (file.Status == BoundedFileStatus.Missing)
        {
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(file.Ok ? file.Bytes : throw new JsonException(file.Problem));
            var root = doc.RootElement;
            if (root.GetProperty("version").GetInt32() != Version)
            {
                throw new JsonException("another version");
            }
            var placement = new WindowPlacement(root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32());
            if (placement.Width <= 0 || placement.Height <= 0 || placement.Width > 100_000 || placement.Height > 100_000)
            {
                throw new JsonException("a size out of range");
            }
            return placement;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            problem = $"Window: {FileName} ignored ({e.Message})";
            return null;
        }
    }

    public void Save(string folder) =>
        AtomicFile.Write(Path.Combine(folder, FileName), JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, int>
        {
            ["version"] = Version,
            ["x"] = X,
            ["y"] = Y,
            ["width"] = Width,
            ["height"] = Height,
        }));

    /// <summary>
    /// The placement fitted to the screens there are now (usable areas, desktop coordinates): kept where it
    /// was when its title bar still lies on one of them, shrunk to fit that screen; otherwise its size fitted
    /// to the first screen and no position (the window is centred).
    /// </summary>
    public (int Width, int Height, (int X, int Y)? Position) OnScreens(IReadOnlyList<(int X, int Y, int W, int H)> screens, (int W, int H) minimum)
    {
        if (screens.Count == 0)
        {
            return (Width, Height, (X, Y));
        }
        foreach (var s in screens)
        {
            var overlapX = Math.Min(X + Width, s.X + s.W) - Math.Max(X, s.X);
            var overlapY = Math.Min(Y + GripHeight, s.Y + s.H) - Math.Max(Y, s.Y);
            if (overlapX >= Math.Min(GripWidth, Width) && overlapY >= Math.Min(GripHeight, Height))
            {
                var (w, h) = Fit(s, minimum);
                return (w, h, (Math.Clamp(X, s.X, Math.Max(s.X, s.X + s.W - w)), Math.Clamp(Y, s.Y, Math.Max(s.Y, s.Y + s.H - h))));
            }
        }
        var (fw, fh) = Fit(screens[0], minimum);
        return (fw, fh, null);
    }

    private (int, int) Fit((int X, int Y, int W, int H) s, (int W, int H) minimum) =>
        (Math.Max(minimum.W, Math.Min(Width, s.W)), Math.Max(minimum.H, Math.Min(Height, s.H)));
}
