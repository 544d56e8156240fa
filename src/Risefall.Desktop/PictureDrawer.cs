using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Risefall.Desktop;

/// <summary>A rectangle relative to an anchor point, in screen pixels with y up, as the game's layout thinks.</summary>
internal readonly record struct LocalRect(float X0, float Y0, float X1, float Y1);

/// <summary>Draws pictures as one quad or as nine slices whose corners keep their size.</summary>
internal static class PictureDrawer
{
    /// <summary>
    /// Draws <paramref name="source"/> (texture pixels) over <paramref name="rect"/> around <paramref name="anchor"/>
    /// (screen pixels, y down), turned counter-clockwise by <paramref name="degrees"/> about the anchor.
    /// Borders are left, bottom, right, top: <paramref name="sourceBorder"/> in texture pixels, <paramref name="border"/> on screen.
    /// </summary>
    public static void Draw(DrawList batch, Texture2D texture, RectangleF source, Vector2 anchor, LocalRect rect,
        System.Numerics.Vector4 sourceBorder, System.Numerics.Vector4 border, float degrees, XnaColor color,
        FrameSignature? signature = null, bool opaque = false)
    {
        if (signature is not null)
        {
            Digest(signature, texture, source, anchor, rect, sourceBorder, border, degrees, color);
        }
        Span<Slice> slices = stackalloc Slice[9];
        var count = Slices(source, rect, sourceBorder, border, degrees, slices);
        var radians = -degrees * MathF.PI / 180f;
        for (var i = 0; i < count; i++)
        {
            var s = slices[i];
            batch.Draw(texture, anchor + s.Offset, s.Source, color, radians, Vector2.Zero, s.Scale, opaque);
        }
    }

    /// <summary>Feeds the signature what <see cref="Draw"/> would draw with these arguments.</summary>
    public static void Digest(FrameSignature signature, Texture2D texture, RectangleF source, Vector2 anchor, LocalRect rect,
        System.Numerics.Vector4 sourceBorder, System.Numerics.Vector4 border, float degrees, XnaColor color)
    {
        signature.Add(texture);
        signature.Add(new Vector2(source.X, source.Y));
        signature.Add(new Vector2(source.Width, source.Height));
        signature.Add(anchor);
        signature.Add(new Vector2(rect.X0, rect.Y0));
        signature.Add(new Vector2(rect.X1, rect.Y1));
        signature.Add(new Vector2(sourceBorder.X, sourceBorder.Y));
        signature.Add(new Vector2(sourceBorder.Z, sourceBorder.W));
        signature.Add(new Vector2(border.X, border.Y));
        signature.Add(new Vector2(border.Z, border.W));
        signature.Add(degrees);
        signature.Add(color);
    }

    /// <summary>One quad of a picture: its texture area, where its top-left corner lands relative to the
    /// anchor (y down, turned) and the scale from texture to screen pixels.</summary>
    internal readonly record struct Slice(Rectangle Source, Vector2 Offset, Vector2 Scale);

    /// <summary>Cuts the picture into the quads <see cref="Draw"/> draws; answers how many.</summary>
    internal static int Slices(RectangleF source, LocalRect rect, System.Numerics.Vector4 sourceBorder,
        System.Numerics.Vector4 border, float degrees, Span<Slice> into)
    {
        var width = rect.X1 - rect.X0;
        var height = rect.Y1 - rect.Y0;
        if (width == 0 || height == 0 || source.Width <= 0 || source.Height <= 0)
        {
            return 0;
        }
        // Borders wider than the picture shrink together, as a slice cannot be negative.
        var fitX = Fit(MathF.Abs(width), MathF.Abs(border.X) + MathF.Abs(border.Z));
        var fitY = Fit(MathF.Abs(height), MathF.Abs(border.Y) + MathF.Abs(border.W));
        var signX = MathF.Sign(width);
        var signY = MathF.Sign(height);
        var bl = MathF.Abs(border.X) * fitX * signX;
        var br = MathF.Abs(border.Z) * fitX * signX;
        var bb = MathF.Abs(border.Y) * fitY * signY;
        var bt = MathF.Abs(border.W) * fitY * signY;

        Span<float> sx = [source.X, source.X + sourceBorder.X, source.Right - sourceBorder.Z, source.Right];
        Span<float> sy = [source.Y, source.Y + sourceBorder.W, source.Bottom - sourceBorder.Y, source.Bottom];
        Span<float> dx = [rect.X0, rect.X0 + bl, rect.X1 - br, rect.X1];
        // Screen rows from the top of the picture down.
        Span<float> dy = [rect.Y1, rect.Y1 - bt, rect.Y0 + bb, rect.Y0];

        var radians = -degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(radians);
        var count = 0;
        for (var j = 0; j < 3; j++)
        {
            var sh = sy[j + 1] - sy[j];
            var dh = dy[j] - dy[j + 1];
            if (sh <= 0 || dh == 0)
            {
                continue;
            }
            for (var i = 0; i < 3; i++)
            {
                var sw = sx[i + 1] - sx[i];
                var dw = dx[i + 1] - dx[i];
                if (sw <= 0 || dw == 0)
                {
                    continue;
                }
                // The piece's top-left corner, from y up to y down, then turned.
                var ox = dx[i];
                var oy = -dy[j];
                var offset = new Vector2(ox * cos - oy * sin, ox * sin + oy * cos);
                var src = new Rectangle((int)MathF.Round(sx[i]), (int)MathF.Round(sy[j]), Math.Max(1, (int)MathF.Round(sw)), Math.Max(1, (int)MathF.Round(sh)));
                into[count++] = new Slice(src, offset, new Vector2(dw / src.Width, dh / src.Height));
            }
        }
        return count;
    }

    private static float Fit(float size, float borders) => borders <= size || borders <= 0 ? 1f : size / borders;
}

/// <summary>A rectangle with float edges, for source areas that scale with a replacement texture.</summary>
internal readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
}
