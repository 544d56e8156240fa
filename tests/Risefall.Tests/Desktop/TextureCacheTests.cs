using Risefall.Desktop;

namespace Risefall.Tests.Desktop;

public sealed class TextureCacheTests
{
    [Fact]
    public void AMipmapLevelAveragesPremultipliedTexelsSoTransparentOnesAddNoColour()
    {
        // 2x2: one opaque white texel, three transparent (0,0,0,0) ones.
        var src = new byte[] { 255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
        var (pixels, w, h) = TextureCache.HalfSize(src, 2, 2);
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
        var (pixels, nw, nh) = TextureCache.HalfSize(src, w, h);
        Assert.Equal((expectedW, expectedH), (nw, nh));
        Assert.All(pixels, b => Assert.Equal(200, b));
    }
}
