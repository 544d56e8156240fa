using Risefall.Desktop;

namespace Risefall.Tests.Desktop;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "risefall-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void ThePlacementComesBackAsItWasSaved()
    {
        Assert.Null(WindowPlacement.Load(folder, out var none));
        Assert.Null(none);
        new WindowPlacement(120, -40, 540, 960).Save(folder);
        Assert.Equal(new WindowPlacement(120, -40, 540, 960), WindowPlacement.Load(folder, out var problem));
        Assert.Null(problem);
        Assert.False(File.Exists(Path.Combine(folder, WindowPlacement.FileName + ".tmp")));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"version\": 2, \"x\": 0, \"y\": 0, \"width\": 540, \"height\": 960}")]
    [InlineData("{\"version\": 1, \"x\": 0, \"y\": 0, \"width\": -5, \"height\": 960}")]
    [InlineData("{\"version\": 1, \"x\": 0}")]
    [InlineData("{\"version\": 1, \"x\": \"left\", \"y\": 0, \"width\": 540, \"height\": 960}")]
    public void AFileThatCannotBeUsedIsIgnoredWithAReason(string text)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), text);
        Assert.Null(WindowPlacement.Load(folder, out var problem));
        Assert.StartsWith("Window: window.json ignored", problem);
    }

    private static readonly (int, int, int, int)[] TwoScreens = [(0, 0, 1920, 1040), (1920, 0, 1280, 1000)];

    [Theory]
    // On the first screen: kept as it was.
    [InlineData(100, 50, 540, 960, 540, 960, 100, 50)]
    // On the second screen, partly off its right edge: kept on it, pulled in.
    [InlineData(2900, 10, 540, 960, 540, 960, 2660, 10)]
    // Taller than the second screen: shrunk to it.
    [InlineData(2000, 0, 600, 1400, 600, 1000, 2000, 0)]
    // Where a screen used to be: centred on the first screen, its size kept.
    [InlineData(4000, 200, 540, 960, 540, 960, null, null)]
    // Its title bar above every screen: centred.
    [InlineData(100, -500, 540, 960, 540, 960, null, null)]
    public void ThePlacementIsKeptOnTheScreensThereAreNow(int x, int y, int w, int h, int width, int height, int? atX, int? atY)
    {
        var (fw, fh, at) = new WindowPlacement(x, y, w, h).OnScreens(TwoScreens, (180, 320));
        Assert.Equal((width, height), (fw, fh));
        Assert.Equal(atX is null ? null : (atX.Value, atY!.Value), at);
    }
}
