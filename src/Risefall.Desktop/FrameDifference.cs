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

    /// <summary>The rectangle, in pixels of a target of the given size, outside which <paramref name="before"/> and
    /// <paramref name="after"/> paint the same; empty when they paint the same everywhere.</summary>
    public static Rectangle Changed(ReadOnlySpan<DrawList.Command> before, ReadOnlySpan<DrawList.Command> after, int width, int height)
    {
        var area = Bounds.Empty;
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
                    area = area.Union(Cover(before[i]));
                }
            }
            else if (inserted >= 0)
            {
                for (; j < inserted; j++)
                {
                    area = area.Union(Cover(after[j]));
                }
            }
            else
            {
                // One draw changed in place (moved, recoloured, another picture).
                area = area.Union(Cover(before[i++])).Union(Cover(after[j++]));
            }
        }
        for (; i < before.Length; i++)
        {
            area = area.Union(Cover(before[i]));
        }
        for (; j < after.Length; j++)
        {
            area = area.Union(Cover(after[j]));
        }
        return area.Clip(width, height);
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
