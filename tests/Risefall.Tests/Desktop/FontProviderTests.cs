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
}
