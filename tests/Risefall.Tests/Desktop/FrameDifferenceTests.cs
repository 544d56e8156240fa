/*
 * Tests the search for screen areas that differ between two frames' draw lists, so that the rest
 * can be kept from the previous frame. Small hand-made lists pin down single cases, with a margin
 * of a pixel allowed around a change. The random test then checks the result pixel by pixel
 * against Covering, a slow but direct answer to which draws hold a pixel, and against
 * FrameDifference.Cover, which must not miss a draw inside a changed area.
 */
using Microsoft.Xna.Framework;
using Risefall.Desktop;

namespace Risefall.Tests.Desktop;

public sealed class FrameDifferenceTests
{
    private const int Size = 64;

    /// <summary>
    /// Scale is one and the origin is zero, so the source size is the size on screen and rotation
    /// turns about the corner at (x, y). The texture is null because the comparison runs without a
    /// graphics device.
    /// </summary>
    private static DrawList.Command Quad(float x, float y, int w, int h, byte shade = 255, float rotation = 0) =>
        new(DrawList.CommandKind.Sprite, null!, new Vector2(x, y), new Rectangle(0, 0, w, h), new Color(shade, shade, shade, shade),
            rotation, Vector2.Zero, Vector2.One, 0);

    private static Rectangle Changed(DrawList.Command[] before, DrawList.Command[] after) =>
        FrameDifference.Changed(before, after, Size, Size);

    [Fact]
    public void TheSameDrawsChangeNothing()
    {
        var draws = new[] { Quad(0, 0, 96, 96), Quad(3, 4, 10, 10), Quad(30, 30, 8, 8) };
        // The clone is a separate array, so equality must be found from the draws and not from the
        // array's identity.
        Assert.True(Changed(draws, (DrawList.Command[])draws.Clone()).IsEmpty);
    }

    /// <summary>A moved draw changes where it was and where it is, not a draw elsewhere; one inserted or removed
    /// among the others changes only where it paints.</summary>
    [Fact]
    public void OnlyWhereADrawMovedCameOrWentChanges()
    {
        var still = Quad(50, 50, 6, 6);
        var moved = Changed([Quad(0, 0, 96, 96), Quad(10, 10, 4, 4), still], [Quad(0, 0, 96, 96), Quad(20, 12, 4, 4), still]);
        // The old place spans x 10 to 14 and y 10 to 14, the new one x 20 to 24 and y 12 to 16;
        // together they make 14 by 6 from (10, 10).
        Assert.True(moved.Contains(new Rectangle(10, 10, 14, 6)), moved.ToString());
        Assert.False(moved.Intersects(new Rectangle(50, 50, 6, 6)), moved.ToString());

        var inserted = Changed([Quad(0, 0, 96, 96), still], [Quad(0, 0, 96, 96), Quad(5, 40, 3, 3), still]);
        // Five is the quad's 3 pixels plus one spare on each side. A comparison by index alone
        // would also report the still quad, which the insertion shifted by one place.
        Assert.True(inserted.Contains(new Rectangle(5, 40, 3, 3)) && inserted.Width <= 5 && inserted.Height <= 5, inserted.ToString());
        var removed = Changed([Quad(0, 0, 96, 96), Quad(5, 40, 3, 3), still], [Quad(0, 0, 96, 96), still]);
        // Removing is the insertion with before and after swapped, so the area must be identical.
        Assert.Equal(inserted, removed);
    }

    [Fact]
    public void ChangesFarApartAreDrawnApart()
    {
        var areas = new List<Rectangle>();
        FrameDifference.Changed([Quad(0, 0, 96, 96), Quad(2, 2, 6, 6), Quad(80, 80, 6, 6)], [Quad(0, 0, 96, 96), Quad(3, 2, 6, 6), Quad(80, 81, 6, 6)],
            96, 96, areas);
        Assert.Equal(2, areas.Count);
        // The first change spans 7 by 6 pixels, or 9 by 8 with its margin, well under 200; one
        // area joining both would hold thousands.
        Assert.All(areas, a => Assert.True(a.Width * a.Height < 200, a.ToString()));
        FrameDifference.Changed([Quad(0, 0, 96, 96), Quad(2, 2, 6, 6), Quad(80, 80, 6, 6)], [Quad(0, 0, 96, 96), Quad(3, 2, 6, 6), Quad(80, 81, 6, 6)],
            96, 96, areas, most: 1);
        // The changes together span x 2 to 86 and y 2 to 87; a pixel of margin on each side gives
        // 86 by 87 from (1, 1). The list still held two areas from the first call, so a single
        // entry also shows that the call replaces its contents.
        Assert.Equal(new Rectangle(1, 1, 86, 87), Assert.Single(areas));
    }

    [Fact]
    public void ARotatedDrawChangesWhereItsTurnedCornersReach()
    {
        // A 20x2 bar turned a quarter about its corner at (30, 10) reaches down to (28, 30).
        var area = Changed([Quad(0, 0, 96, 96)], [Quad(0, 0, 96, 96), Quad(30, 10, 20, 2, rotation: MathF.PI / 2)]);
        Assert.True(area.Contains(new Rectangle(28, 10, 2, 20)), area.ToString());
    }

    /// <summary>Random frames and random edits to them (fixed seeds): outside the area found, every pixel is covered
    /// by the very same draws in the same order before and after, so keeping it is drawing it; inside it, every draw
    /// that paints a pixel is one the replay keeps.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void OutsideTheChangedAreaEveryPixelIsCoveredByTheSameDrawsInOrderAndInsideNoneIsCulled(int seed)
    {
        var random = new Random(seed);
        for (var round = 0; round < 60; round++)
        {
            // The first draw fills the frame and edits start at index 1, so it stays at the
            // bottom.
            var before = new List<DrawList.Command> { Quad(0, 0, Size, Size) };
            for (var i = random.Next(1, 40); i > 0; i--)
            {
                before.Add(RandomQuad(random));
            }
            var after = new List<DrawList.Command>(before);
            for (var edits = random.Next(0, 5); edits > 0; edits--)
            {
                // The index may equal the count, which is valid only for inserting at the end. The
                // other cases guard against it, and an edit whose guard fails does nothing.
                var at = random.Next(1, after.Count + 1);
                switch (random.Next(5))
                {
                    case 0:
                        after.Insert(at, RandomQuad(random));
                        break;
                    case 1 when at < after.Count:
                        after.RemoveAt(at);
                        break;
                    case 2 when at < after.Count:
                        after[at] = after[at] with { Position = after[at].Position + new Vector2(random.Next(-9, 10), random.Next(-9, 10)) };
                        break;
                    // Swapping changes no draw by itself, only which one lies on top where the two
                    // overlap.
                    case 3 when at + 1 < after.Count:
                        (after[at], after[at + 1]) = (after[at + 1], after[at]);
                        break;
                    case 4 when at < after.Count:
                        after[at] = after[at] with { Color = new Color(random.Next(256), 0, 0, 255) };
                        break;
                }
            }
            var areas = new List<Rectangle>();
            // Seeds 1 to 4 allow at most 2, 3, 1 and 2 areas, so both joined and separate results
            // are exercised.
            FrameDifference.Changed(before.ToArray(), after.ToArray(), Size, Size, areas, most: 1 + seed % 3);
            Assert.InRange(areas.Count, 0, 1 + seed % 3);
            for (var y = 0; y < Size; y++)
            {
                for (var x = 0; x < Size; x++)
                {
                    var inside = areas.FindAll(a => a.Contains(x, y));
                    // Areas must not overlap, which also makes inside[0] the one area to test
                    // against below.
                    Assert.True(inside.Count <= 1, $"seed {seed}, round {round}: areas overlap at ({x}, {y})");
                    if (inside.Count == 0)
                    {
                        // The order counts: the same draws stacked differently are a difference.
                        Assert.True(Covering(before, x, y).SequenceEqual(Covering(after, x, y)),
                            $"seed {seed}, round {round}: pixel ({x}, {y}) outside {string.Join(", ", areas)} is drawn differently");
                    }
                    else
                    {
                        // Drawn again: no draw that paints it may be culled.
                        Assert.All(Covering(after, x, y), d => Assert.True(FrameDifference.Cover(d).Touches(inside[0])));
                    }
                }
            }
        }
    }

    /// <summary>
    /// Positions fall on quarter pixels and may cross the frame's edges, and about one quad in four
    /// is turned, so rounding and clipping are tested too.
    /// </summary>
    private static DrawList.Command RandomQuad(Random random) =>
        Quad(random.Next(-8, Size) + random.Next(4) / 4f, random.Next(-8, Size) + random.Next(4) / 4f, random.Next(1, 20), random.Next(1, 20),
            (byte)random.Next(256), random.Next(4) == 0 ? random.NextSingle() * MathF.Tau : 0);

    /// <summary>The draws whose quad holds the pixel's centre, in order.</summary>
    private static IEnumerable<DrawList.Command> Covering(List<DrawList.Command> draws, int x, int y)
    {
        var centre = new Vector2(x + 0.5f, y + 0.5f);
        foreach (var d in draws)
        {
            // Into the quad's own frame: unturned, from its corner.
            var (sin, cos) = MathF.SinCos(-d.Rotation);
            // Turning by the negative angle undoes the draw's rotation, after which a plain box
            // test is enough.
            var p = centre - d.Position;
            var local = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
            // The far edges are excluded: a quad at x = 10, 4 wide, holds the centres 10.5 to
            // 13.5, so pixels 10 to 13 and not 14.
            if (local.X >= 0 && local.Y >= 0 && local.X < d.Source.Width && local.Y < d.Source.Height)
            {
                yield return d;
            }
        }
    }
}
