using Microsoft.Xna.Framework;
using Risefall.Desktop;

namespace Risefall.Tests.Desktop;

public sealed class DrawListTests
{
    /// <summary>A picture gets its mipmaps once a draw shows it smaller than its pixels on either side, flipped
    /// or not; at its size or larger it samples level 0 alone, so it needs none.</summary>
    [Theory]
    [InlineData("sprite", 1f, 1f, false)]
    [InlineData("sprite", 1.875f, 1.875f, false)]
    [InlineData("sprite", -1f, 1f, false)]
    [InlineData("sprite", 0.999f, 2f, true)]
    [InlineData("sprite", 2f, -0.5f, true)]
    [InlineData("opaque", 0.5f, 0.5f, true)]
    [InlineData("radial", 128f, 128f, false)]
    [InlineData("radial", 127f, 200f, true)]
    public void OnlyADrawSmallerThanThePicturesPixelsMinifiesIt(string kind, float x, float y, bool minifies)
    {
        var k = kind switch
        {
            "opaque" => DrawList.CommandKind.OpaqueSprite,
            "radial" => DrawList.CommandKind.Radial,
            _ => DrawList.CommandKind.Sprite,
        };
        Assert.Equal(minifies, DrawList.TexelScale(k, new Vector2(x, y), 128, 128).Smallest < 1);
    }
}

public sealed class PointSampledDrawTests
{
    /// <summary>Point sampling stands in for linear filtering only where both read the same texels: one texel
    /// on each pixel from a whole pixel's corner, no mipmaps, or a single-texel picture stretched any way.</summary>
    [Theory]
    [InlineData(540, 960, 1, 0f, 0f, 0f, 1f, 1f, true)]
    [InlineData(540, 960, 1, 12f, -3f, 0f, 1f, 1f, true)]
    [InlineData(540, 960, 1, 0.5f, 0f, 0f, 1f, 1f, false)]
    [InlineData(540, 960, 1, 0f, 0f, 0f, 1.0001f, 1f, false)]
    [InlineData(540, 960, 1, 0f, 0f, 0f, 1f, -1f, false)]
    [InlineData(540, 960, 1, 0f, 0f, 0.01f, 1f, 1f, false)]
    [InlineData(540, 960, 10, 0f, 0f, 0f, 1f, 1f, false)]
    [InlineData(1, 1, 1, 0.25f, 0.75f, 0f, 540f, 960f, true)]
    public void OnlyADrawOfOneTexelAPixelIsPointSampled(int w, int h, int levels, float x, float y, float rotation, float sx, float sy, bool point) =>
        Assert.Equal(point, DrawList.TexelPerPixel(w, h, levels, new Vector2(x, y), rotation, new Vector2(sx, sy)));

    /// <summary>Moved to a texture of another size, the draw no longer maps a texel to a pixel and is filtered again.</summary>
    [Fact]
    public void ARetexturedOpaqueDrawIsFilteredAgainWhereItsTexelsNoLongerMeetPixels()
    {
        var c = new DrawList.Command(DrawList.CommandKind.OpaqueTexelPerPixel, null!, Vector2.Zero, new Rectangle(0, 0, 128, 128),
            Color.White, 0, Vector2.Zero, Vector2.One, 0);
        Assert.Equal(DrawList.CommandKind.OpaqueSprite, DrawList.Retextured(c, null!, 128, 128, 64, 64).Kind);
    }
}

public sealed class RetexturedDrawTests
{
    /// <summary>Moved to a texture a quarter the size, a draw covers the same screen area with the same part of
    /// the picture (the same texture coordinates), and back again.</summary>
    [Fact]
    public void ADrawMovedToASmallerTextureShowsTheSameTexelsInTheSamePlace()
    {
        var c = new DrawList.Command(DrawList.CommandKind.Sprite, null!, new Vector2(10, 20), new Rectangle(44, 8, 40, 112),
            Color.White, 0.3f, Vector2.Zero, new Vector2(0.75f, 0.375f), 0);
        var small = DrawList.Retextured(c, null!, 128, 128, 32, 32);
        Assert.Equal(new Rectangle(11, 2, 10, 28), small.Source);
        Assert.Equal(new Vector2(3f, 1.5f), small.Scale);
        Assert.Equal((c.Position, c.Rotation, c.Color), (small.Position, small.Rotation, small.Color));
        Assert.Equal(c.Source.Width * c.Scale.X, small.Source.Width * small.Scale.X);
        Assert.Equal(c.Source.Y / 128f, small.Source.Y / 32f);
        var back = DrawList.Retextured(small, null!, 32, 32, 128, 128);
        Assert.Equal((c.Source, c.Scale), (back.Source, back.Scale));
    }

    [Fact]
    public void ARadialFillKeepsItsSizeOnScreen()
    {
        var c = new DrawList.Command(DrawList.CommandKind.Radial, null!, new Vector2(5, 5), default, Color.White, 0, Vector2.Zero,
            new Vector2(90, 90), 0.4f);
        var small = DrawList.Retextured(c, null!, 384, 384, 96, 96);
        Assert.Equal((c.Scale, c.Fill, c.Source), (small.Scale, small.Fill, small.Source));
    }
}
