using Microsoft.Xna.Framework;

namespace Risefall.Desktop;

/// <summary>
/// The part of the frame that two draw lists can paint differently: outside it every pixel is covered by the
/// same draws, alike in every value and in the same order, so it keeps the pixels drawn last time. Draws are
/// matched in order (a common subsequence); what is left unmatched on either side is where the frame changed.
/// Only that area is drawn again, scissored: under a software rasteriser a frame costs what it covers.
/// </summary>
internal static class FrameDifference
{
    /// <summary>How far ahead a draw is looked for after a mismatch: an insertion or a removal of up to this many
    /// draws in one place keeps the draws after it matched.</summary>
    private const int LookAhead = 48;

    /// <summary>Most rectangles a change is drawn in: each is a replay of the draws that reach into it.</summary>
    public const int MaxAreas = 4;

    /// <summary>The rectangle, in pixels of a target of the given size, outside which <paramref name="before"/> and
    /// <paramref name="after"/> paint the same; empty when they paint the same everywhere.</summary>
    public static Rectangle Changed(ReadOnlySpan<DrawList.Command> before, ReadOnlySpan<DrawList.Command> after, int width, int height)
    {
        var areas = new List<Rectangle>();
        Changed(before, after, width, height, areas, 1);
        return areas.Count == 0 ? Rectangle.Empty : areas[0];
    }

    /// <summary>Up to <paramref name="most"/> rectangles, none overlapping, outside which <paramref name="before"/>
    /// and <paramref name="after"/> paint the same, into <paramref name="areas"/> (emptied first); none when they
    /// paint the same everywhere. Changes far apart stay apart: a score in the corner and a block in the board do
    /// not make the whole screen between them change.</summary>
    public static void Changed(ReadOnlySpan<DrawList.Command> before, ReadOnlySpan<DrawList.Command> after, int width, int height,
        List<Rectangle> areas, int most = MaxAreas)
    {
        areas.Clear();
        var area = new Areas(areas, width, height, most);
        int i = 0, j = 0;
        while (i < before.Length && j < after.Length)
        {
            if (before[i] == after[j])
            {
                i++;
                j++;
                continue;
            }
            var removed = Find(before, i + 1, after[j]);
            var inserted = Find(after, j + 1, before[i]);
            if (removed >= 0 && (inserted < 0 || removed - i <= inserted - j))
            {
                // Draws gone from the list: what they painted changes.
                for (; i < removed; i++)
                {
                    area.Add(Cover(before[i]));
                }
            }
            else if (inserted >= 0)
            {
                for (; j < inserted; j++)
                {
                    area.Add(Cover(after[j]));
                }
            }
            else
            {
                // One draw changed in place (moved, recoloured, another picture).
                area.Add(Cover(before[i++]));
                area.Add(Cover(after[j++]));
            }
        }
        for (; i < before.Length; i++)
        {
            area.Add(Cover(before[i]));
        }
        for (; j < after.Length; j++)
        {
            area.Add(Cover(after[j]));
        }
    }

    /// <summary>Rectangles that grow to take in each changed draw: one that meets or nears another is merged
    /// with it, and past the most allowed the two whose union wastes least are merged.</summary>
    private readonly struct Areas(List<Rectangle> list, int width, int height, int most)
    {
        /// <summary>Rectangles nearer than this are one: a replay has its own cost.</summary>
        private const int Near = 16;

        public void Add(Bounds b)
        {
            var r = b.Clip(width, height);
            if (r.IsEmpty)
            {
                return;
            }
            for (var k = 0; k < list.Count; k++)
            {
                if (Inflated(list[k]).Intersects(r))
                {
                    r = Rectangle.Union(r, list[k]);
                    list.RemoveAt(k);
                    // The grown rectangle may now meet ones it did not.
                    k = -1;
                }
            }
            list.Add(r);
            while (list.Count > most)
            {
                var (a, c) = (0, 1);
                var waste = long.MaxValue;
                for (var p = 0; p < list.Count; p++)
                {
                    for (var q = p + 1; q < list.Count; q++)
                    {
                        var u = Rectangle.Union(list[p], list[q]);
                        var w = (long)u.Width * u.Height - (long)list[p].Width * list[p].Height - (long)list[q].Width * list[q].Height;
                        if (w < waste)
                        {
                            (a, c, waste) = (p, q, w);
                        }
                    }
                }
                var merged = Rectangle.Union(list[a], list[c]);
                list.RemoveAt(c);
                list.RemoveAt(a);
                // Merged, it may meet others.
                Add(new Bounds(merged.Left + 1, merged.Top + 1, merged.Right - 1, merged.Bottom - 1));
            }
        }

        private static Rectangle Inflated(Rectangle r) => new(r.X - Near, r.Y - Near, r.Width + 2 * Near, r.Height + 2 * Near);
    }

    private static int Find(ReadOnlySpan<DrawList.Command> list, int from, in DrawList.Command draw)
    {
        var end = Math.Min(list.Length, from + LookAhead);
        for (var k = from; k < end; k++)
        {
            if (list[k] == draw)
            {
                return k;
            }
        }
        return -1;
    }

    /// <summary>The pixels a draw can touch: its quad's corners, rotated, with a pixel's margin for rounding.</summary>
    internal static Bounds Cover(in DrawList.Command c)
    {
        if (c.Kind == DrawList.CommandKind.Radial)
        {
            return Bounds.Around(c.Position, c.Position + c.Scale);
        }
        var (sin, cos) = MathF.SinCos(c.Rotation);
        var left = -c.Origin.X * c.Scale.X;
        var top = -c.Origin.Y * c.Scale.Y;
        var right = (c.Source.Width - c.Origin.X) * c.Scale.X;
        var bottom = (c.Source.Height - c.Origin.Y) * c.Scale.Y;
        var at = c.Position;
        return Bounds.Empty.Include(Corner(at, left, top, sin, cos)).Include(Corner(at, right, top, sin, cos))
            .Include(Corner(at, left, bottom, sin, cos)).Include(Corner(at, right, bottom, sin, cos));
    }

    private static Vector2 Corner(Vector2 at, float x, float y, float sin, float cos) => at + new Vector2(x * cos - y * sin, x * sin + y * cos);

    /// <summary>An area in pixels, from whole-pixel floors to ceilings, one pixel wider each way.</summary>
    internal readonly record struct Bounds(float Left, float Top, float Right, float Bottom)
    {
        public static Bounds Empty => new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

        public bool IsEmpty => !(Left < Right && Top < Bottom);

        public static Bounds Around(Vector2 a, Vector2 b) => Empty.Include(a).Include(b);

        public Bounds Include(Vector2 p) =>
            // Not a number (a draw scaled to nothing, say) counts as everywhere.
            float.IsNaN(p.X) || float.IsNaN(p.Y) ? new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity)
            : new(MathF.Min(Left, p.X), MathF.Min(Top, p.Y), MathF.Max(Right, p.X), MathF.Max(Bottom, p.Y));

        public Bounds Union(Bounds o) =>
            o.IsEmpty ? this : IsEmpty ? o
            : new(MathF.Min(Left, o.Left), MathF.Min(Top, o.Top), MathF.Max(Right, o.Right), MathF.Max(Bottom, o.Bottom));

        /// <summary>Whether the area, with its pixel's margin, reaches into the rectangle.</summary>
        public bool Touches(Rectangle r) =>
            !IsEmpty && Left - 1 < r.Right && Right + 1 > r.Left && Top - 1 < r.Bottom && Bottom + 1 > r.Top;

        public Rectangle Clip(int width, int height)
        {
            if (IsEmpty)
            {
                return Rectangle.Empty;
            }
            var l = (int)Math.Clamp(MathF.Floor(Left) - 1, 0, width);
            var t = (int)Math.Clamp(MathF.Floor(Top) - 1, 0, height);
            var r = (int)Math.Clamp(MathF.Ceiling(Right) + 1, 0, width);
            var b = (int)Math.Clamp(MathF.Ceiling(Bottom) + 1, 0, height);
            return r > l && b > t ? new Rectangle(l, t, r - l, b - t) : Rectangle.Empty;
        }
    }
}
