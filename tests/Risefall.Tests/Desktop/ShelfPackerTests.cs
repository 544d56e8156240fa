using Microsoft.Xna.Framework;
using Risefall.Desktop;

namespace Risefall.Tests.Desktop;

public sealed class ShelfPackerTests
{
    /// <summary>Places never overlap nor touch (a filtered read beside one must not take in another), stay on
    /// the page, and a place that does not fit is refused without using up the room others still fit in.</summary>
    [Fact]
    public void PlacesStayOnThePageApartAndARefusedOneCostsNothing()
    {
        var packer = new ShelfPacker(64, 1);
        var placed = new List<Rectangle>();
        var sizes = new (int W, int H)[] { (30, 10), (30, 12), (20, 8), (63, 5), (64, 64), (10, 30), (65, 1), (0, 4), (40, 20), (5, 5) };
        foreach (var (w, h) in sizes)
        {
            if (packer.TryPlace(w, h, out var place))
            {
                Assert.Equal((w, h), (place.Width, place.Height));
                placed.Add(place);
            }
        }
        // Row one: 30x10 and 30x12 side by side; 20x8 on a new shelf below the taller, 63x5 on the next; the
        // full page, 65 wide and 0 wide refused; 10x30 beside nothing (no room on 63x5's shelf) below it;
        // 40x20 beside the 10x30; 5x5 beside that.
        Assert.Equal(new[]
        {
            new Rectangle(0, 0, 30, 10), new Rectangle(31, 0, 30, 12), new Rectangle(0, 13, 20, 8),
            new Rectangle(0, 22, 63, 5), new Rectangle(0, 28, 10, 30), new Rectangle(11, 28, 40, 20),
            new Rectangle(52, 28, 5, 5),
        }, placed);
        foreach (var a in placed)
        {
            Assert.True(a.Left >= 0 && a.Top >= 0 && a.Right <= 64 && a.Bottom <= 64, $"{a} off the page");
            foreach (var b in placed.Where(b => b != a))
            {
                var grown = new Rectangle(a.X - 1, a.Y - 1, a.Width + 2, a.Height + 2);
                Assert.False(grown.Intersects(b), $"{a} touches {b}");
            }
        }
        Assert.False(packer.TryPlace(64, 10, out _));
        Assert.True(packer.TryPlace(6, 6, out var last));
        Assert.Equal(new Rectangle(58, 28, 6, 6), last);
    }
}
