using Risefall.Desktop;

namespace Risefall.Tests.Desktop;

public sealed class FontProviderTests
{
    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(1f, 1)]
    [InlineData(12.4f, 12)]
    [InlineData(24f, 24)]
    public void SmallTextIsRasterisedAtItsOwnSize(float size, int expected) =>
        Assert.Equal(expected, FontProvider.PixelSize(size));

    [Fact]
    public void TextGrowingFrameByFrameReusesAFewSizesEachWithinAFewPercent()
    {
        // A popup scaling its 84-pixel title up from a tenth, in steps of a hundredth of a pixel.
        var sizes = new HashSet<int>();
        for (var size = 8.4f; size <= 84f; size += 0.01f)
        {
            var rasterised = FontProvider.PixelSize(size);
            sizes.Add(rasterised);
            // Drawn scaled by the rest: half a pixel at most for small text, under 3.5% above.
            if (size <= 24)
            {
                Assert.InRange(size - rasterised, -0.5f, 0.5f);
            }
            else
            {
                Assert.InRange(size / rasterised, 0.965f, 1.035f);
            }
        }
        Assert.InRange(sizes.Count, 1, 50);
    }

    /// <summary>The chosen file first, then the usual files; fontconfig, a process to start, is asked only once
    /// all of those have been passed over, and then for the weight wanted.</summary>
    [Theory]
    [InlineData(true, "sans-serif:bold")]
    [InlineData(false, "sans-serif")]
    public void FontconfigIsAskedOnlyAfterEveryUsualFile(bool bold, string pattern)
    {
        var asked = new List<string>();
        var chosen = Path.Combine(Path.GetTempPath(), "chosen.ttf");
        var candidates = FontProvider.Candidates(chosen, bold, ["/usual/a.ttf", "/usual/b.ttf"], p =>
        {
            asked.Add(p);
            return "/matched.ttf";
        });

        // The first usable file ends the search, so the start never waits on fontconfig when a usual file exists.
        Assert.Equal([chosen, "/usual/a.ttf", "/usual/b.ttf"], candidates.Take(3));
        Assert.Empty(asked);
        Assert.Equal([chosen, "/usual/a.ttf", "/usual/b.ttf", "/matched.ttf"], candidates);
        Assert.Equal([pattern], asked);
    }

    [Fact]
    public void WithoutAChosenFileOrAnyMatchOnlyTheUsualFilesAreTried() =>
        Assert.Equal(["/usual/a.ttf"], FontProvider.Candidates(" ", true, ["/usual/a.ttf"], _ => null));

    [Theory]
    [InlineData(true, "sans-serif:lang=ja:bold")]
    [InlineData(false, "sans-serif:lang=ja")]
    public void TheFallbackFontIsAUsualCjkFileElseFontconfigsAnswerForJapanese(bool bold, string pattern)
    {
        var asked = new List<string>();
        var candidates = FontProvider.FallbackCandidates(bold, ["/usual/cjk.ttc"], p =>
        {
            asked.Add(p);
            return "/matched.otf";
        });
        Assert.Equal(["/usual/cjk.ttc"], candidates.Take(1));
        Assert.Empty(asked);
        Assert.Equal(["/usual/cjk.ttc", "/matched.otf"], candidates);
        Assert.Equal([pattern], asked);
    }

    /// <summary>The main font lacks Japanese: the first text that has some brings in the fallback (a face
    /// of a collection), which draws it; until then only the main font is read.</summary>
    [Fact]
    public void AJapaneseTextBringsInTheFallbackFontThatDrawsIt()
    {
        var fonts = FontProvider.Create(null);
        Assert.False(fonts.UsesBuiltInFont);
        var latin = fonts.Measure("SCORE é", 40, true);
        Assert.True(latin > 0);
        Assert.DoesNotContain("fallback", fonts.Description);
        var japanese = fonts.Measure("スコア", 40, true);
        Assert.Contains("bold fallback font", fonts.Description);
        Assert.True(fonts.CanDraw('ス', isBold: true));
        // Three wide characters: wider than three spaces, as a missing glyph would be.
        Assert.True(japanese > 3 * fonts.Measure(" ", 40, true) * 2, $"{japanese}");
        Assert.True(fonts.CanDraw('日', isBold: false));
        Assert.Contains("regular fallback font", fonts.Description);
        Assert.False(fonts.CanDraw(0x10FFFD, isBold: true));
    }

    /// <summary>A font path that is a device or a FIFO is passed over with a note, never read to its end.</summary>
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("fifo")]
    public async Task ASpecialFileAsTheFontIsPassedOver(string what)
    {
        var dir = Path.Combine(Path.GetTempPath(), "risefall-font-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = what;
            if (what == "fifo")
            {
                path = Path.Combine(dir, "font.ttf");
                Risefall.Tests.Platform.Storage.SettingsStoreTests.MakeFifo(path);
            }
            // A read that blocks must fail the test, not hang it.
            var fonts = await Task.Run(() => FontProvider.Create(path)).WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Contains($"font {path} unusable (empty or not a regular file)", fonts.Description, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
