using Microsoft.Xna.Framework;
using Risefall.Desktop;
using NumVector4 = System.Numerics.Vector4;

namespace Risefall.Tests.Desktop;

public sealed class PictureDrawerTests
{
    private static PictureDrawer.Slice[] Cut(RectangleF source, LocalRect rect, NumVector4 sourceBorder, NumVector4 border, float degrees = 0)
    {
        var slices = new PictureDrawer.Slice[9];
        var n = PictureDrawer.Slices(source, rect, sourceBorder, border, degrees, slices);
        return slices[..n];
    }

    /// <summary>The screen rectangle of an unturned slice: x, y of the top-left corner (y down), width, height.</summary>
    private static (float X, float Y, float W, float H) Screen(PictureDrawer.Slice s) =>
        (s.Offset.X, s.Offset.Y, s.Source.Width * s.Scale.X, s.Source.Height * s.Scale.Y);

    [Fact]
    public void APlainPictureIsOneQuadOverTheRectangle()
    {
        // Pivot at the bottom centre: the picture spans x -50..50 and y 0..40 above the anchor.
        var s = Assert.Single(Cut(new RectangleF(0, 0, 200, 80), new LocalRect(-50, 0, 50, 40), NumVector4.Zero, NumVector4.Zero));
        Assert.Equal(new Rectangle(0, 0, 200, 80), s.Source);
        Assert.Equal((-50f, -40f, 100f, 40f), Screen(s));
    }

    [Fact]
    public void NineSlicesKeepTheCornersAndStretchTheMiddle()
    {
        // A 30x30 picture with 10 px borders drawn 300 wide and 100 high, corners 20 px on screen.
        var slices = Cut(new RectangleF(0, 0, 30, 30), new LocalRect(0, 0, 300, 100), new NumVector4(10), new NumVector4(20));
        Assert.Equal(9, slices.Length);
        Assert.All(slices, s => Assert.Equal(10, s.Source.Width));
        var rects = slices.Select(Screen).ToArray();
        Assert.Equal((0f, -100f, 20f, 20f), rects[0]);    // top left
        Assert.Equal((20f, -100f, 260f, 20f), rects[1]);  // top edge
        Assert.Equal((280f, -20f, 20f, 20f), rects[8]);   // bottom right
        Assert.Equal((20f, -80f, 260f, 60f), rects[4]);   // middle
        Assert.Equal(300f * 100f, rects.Sum(r => r.W * r.H), 3);
    }

    [Fact]
    public void BordersWiderThanThePictureShrinkTogether()
    {
        var slices = Cut(new RectangleF(0, 0, 30, 30), new LocalRect(0, 0, 20, 100), new NumVector4(10), new NumVector4(20));
        var rects = slices.Select(Screen).ToArray();
        // No middle column is left; the two side columns share the 20 px evenly.
        Assert.Equal(6, rects.Length);
        Assert.All(rects, r => Assert.Equal(10f, r.W, 3));
    }

    [Fact]
    public void AQuarterTurnCounterClockwisePutsTheTopLeftCornerAtTheLowerLeft()
    {
        // A 100x40 picture centred on the anchor, turned 90 degrees: its top-left corner (-50, 20 up)
        // ends at (-20, 50 down) on the screen.
        var s = Assert.Single(Cut(new RectangleF(0, 0, 100, 40), new LocalRect(-50, -20, 50, 20), NumVector4.Zero, NumVector4.Zero, 90));
        Assert.Equal(-20f, s.Offset.X, 3);
        Assert.Equal(50f, s.Offset.Y, 3);
    }

    [Fact]
    public void AnEmptyRectangleDrawsNothing() =>
        Assert.Empty(Cut(new RectangleF(0, 0, 10, 10), new LocalRect(5, 0, 5, 10), NumVector4.Zero, NumVector4.Zero));

    /// <summary>A texture that holds the picture at a quarter of its pixels, its borders scaled with it, cuts into
    /// the same quads over the same texture coordinates.</summary>
    [Fact]
    public void ANineSlicedPictureAtAFractionOfItsPixelsCutsTheSameWay()
    {
        var rect = new LocalRect(-100, -20, 100, 20);
        var border = new NumVector4(22, 11, 22, 11);
        var full = Cut(new RectangleF(0, 0, 256, 160), rect, new NumVector4(44, 40, 44, 40), border);
        var quarter = Cut(new RectangleF(0, 0, 64, 40), rect, new NumVector4(11, 10, 11, 10), border);
        Assert.Equal(full.Length, quarter.Length);
        for (var i = 0; i < full.Length; i++)
        {
            Assert.Equal(Screen(full[i]), Screen(quarter[i]));
            Assert.Equal(new Rectangle(full[i].Source.X / 4, full[i].Source.Y / 4, full[i].Source.Width / 4, full[i].Source.Height / 4), quarter[i].Source);
        }
    }
}
