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
        Assert.Equal(minifies, DrawList.Minifies(k, new Vector2(x, y), 128, 128));
    }
}
