using Risefall.Desktop;

namespace Risefall.Tests.Desktop;

public sealed class TextureCacheTests
{
    [Fact]
    public void AMipmapLevelAveragesPremultipliedTexelsSoTransparentOnesAddNoColour()
    {
        // 2x2: one opaque white texel, three transparent (0,0,0,0) ones.
        var src = new byte[] { 255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
        var pixels = new byte[4];
        var (w, h) = TextureCache.HalfSizeInto(src, 2, 2, pixels);
        Assert.Equal((1, 1), (w, h));
        Assert.Equal(new byte[] { 64, 64, 64, 64 }, pixels);
    }

    [Theory]
    [InlineData(5, 3, 2, 1)]
    [InlineData(1, 8, 1, 4)]
    [InlineData(1, 1, 1, 1)]
    public void OddAndThinSizesHalveDownToOne(int w, int h, int expectedW, int expectedH)
    {
        var src = Enumerable.Repeat((byte)200, w * h * 4).ToArray();
        var pixels = new byte[expectedW * expectedH * 4];
        var (nw, nh) = TextureCache.HalfSizeInto(src, w, h, pixels);
        Assert.Equal((expectedW, expectedH), (nw, nh));
        Assert.All(pixels, b => Assert.Equal(200, b));
    }
}

public sealed class TextureLevelTests
{
    /// <summary>A texture may begin below the levels a draw never samples, but only by whole halvings of the
    /// picture and of the drawn area, and never for a picture too small for mipmaps.</summary>
    [Theory]
    [InlineData(1f, 128, 128, 0, 0, 128, 128, 0)]
    [InlineData(2.5f, 128, 128, 0, 0, 128, 128, 0)]
    [InlineData(0.6f, 128, 128, 0, 0, 128, 128, 0)]
    [InlineData(0.5f, 128, 128, 0, 0, 128, 128, 1)]
    [InlineData(0.376f, 384, 128, 0, 0, 384, 128, 1)]
    [InlineData(0.172f, 192, 192, 0, 0, 192, 192, 2)]
    [InlineData(0.1f, 96, 40, 0, 0, 96, 40, 3)]
    [InlineData(0.01f, 96, 40, 0, 0, 96, 40, 3)]
    [InlineData(0.3f, 100, 61, 0, 0, 100, 61, 0)]
    [InlineData(0.2f, 128, 128, 0, 0, 44, 128, 2)]
    [InlineData(0.2f, 128, 128, 22, 0, 44, 128, 1)]
    [InlineData(0.1f, 24, 24, 0, 0, 24, 24, 0)]
    [InlineData(0f, 128, 128, 0, 0, 128, 128, 0)]
    public void LevelsNeverSampledAreSkippedByWholeHalvings(float scale, int w, int h, int sx, int sy, int sw, int sh, int expected) =>
        Assert.Equal(expected, TextureCache.SkippableLevels(scale, w, h, new Microsoft.Xna.Framework.Rectangle(sx, sy, sw, sh)));
}
