/*
 * Paints pictures with SkiaSharp into plain byte arrays and supplies the paints, paths and shaded
 * shapes that drawing code builds them from. Sprite wraps Image, and Image holds a delegate that
 * runs Paint when the pixels are needed, so a draw callback runs later than the call that passed
 * it. Paint owns the canvas, which the callback may use only during the call. The helpers keep no
 * shared state, and the paints and paths they return belong to the caller, who disposes them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Risefall.Platform;
using SkiaSharp;

namespace Risefall.Content.Art;

/// <summary>Turns SkiaSharp drawing code into lazily painted, premultiplied RGBA pictures.</summary>
internal static class Painter
{
    /// <summary>A picture painted on first use by <paramref name="draw"/> on a transparent canvas.</summary>
    public static PixelImage Image(string name, int width, int height, Action<SKCanvas> draw) =>
        new(name, width, height, () => Paint(width, height, draw));

    public static Sprite Sprite(string name, int width, int height, float pixelsPerUnit, Action<SKCanvas> draw,
        Vector2? pivot = null, Vector4? border = null) =>
        new(name, Image(name, width, height, draw), pixelsPerUnit, pivot, border);

    /// <summary>
    /// Returns width * height * 4 bytes in R, G, B, A order, rows from the top without padding.
    /// After the callback, each pixel is adjusted so that no colour byte exceeds its alpha, which
    /// premultiplied blending relies on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Paint(int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Painted straight into the array that is kept: no native bitmap of the same size, and no copy of it.
        var bytes = new byte[info.BytesSize];
        // Skia writes through a raw address, so the garbage collector must not move the array
        // while the bitmap exists.
        var pinned = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        // The bitmap and canvas are declared inside the try, so both are disposed before the
        // finally block releases the pin.
        try
        {
            using var bitmap = new SKBitmap();
            if (!bitmap.InstallPixels(info, pinned.AddrOfPinnedObject(), info.RowBytes))
            {
                throw new InvalidOperationException($"A {width}x{height} picture cannot be painted.");
            }
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
            canvas.Flush();
        }
        finally
        {
            pinned.Free();
        }
        // Blurs and gradients may leave colour under zero coverage; the host's blending expects none.
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = bytes[i + 3];
            if (a == 0)
            {
                bytes[i] = bytes[i + 1] = bytes[i + 2] = 0;
            }
            else
            {
                // A premultiplied colour cannot exceed its alpha: with alpha 100, a red of 103
                // left by rounding becomes 100.
                if (bytes[i] > a) bytes[i] = a;
                if (bytes[i + 1] > a) bytes[i + 1] = a;
                if (bytes[i + 2] > a) bytes[i + 2] = a;
            }
        }
        return bytes;
    }

    /// <summary>
    /// Takes 0xRRGGBB, so 0xF2404E gives 242, 64, 78. The top byte of the number is dropped;
    /// opacity comes from the second argument alone.
    /// </summary>
    public static SKColor Rgb(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>Mixes towards white (t &gt; 0) or black (t &lt; 0).</summary>
    public static SKColor Shade(SKColor c, float t)
    {
        // For a channel of 200, t = 0.28 gives 200 + 55 * 0.28, rounded to 215, and t = -0.45
        // gives 200 * 0.55 = 110. Keep t within -1 to 1, or the result leaves the byte range.
        byte Mix(byte v) => t >= 0
            ? (byte)Math.Round(v + (255 - v) * t)
            : (byte)Math.Round(v * (1 + t));
        return new SKColor(Mix(c.Red), Mix(c.Green), Mix(c.Blue), c.Alpha);
    }

    /// <summary>
    /// Replaces the colour's alpha rather than scaling it; 0.22 becomes 56, and values outside 0 to
    /// 1 are clamped.
    /// </summary>
    public static SKColor WithAlpha(SKColor c, float alpha) => c.WithAlpha((byte)Math.Round(255 * Math.Clamp(alpha, 0, 1)));

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// The gradient is fixed to the canvas position of r, so pass the rectangle that will be drawn.
    /// Colours are spaced evenly: with three, the second sits at half height.
    /// </summary>
    public static SKPaint Vertical(SKRect r, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), colors, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(centre, radius, colors, SKShaderTileMode.Clamp),
    };

    /// <summary>A soft shadow of a rounded rectangle.</summary>
    public static void Shadow(SKCanvas canvas, SKRect r, float radius, float blur, SKColor color)
    {
        using var p = Fill(color);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        canvas.DrawRoundRect(r, radius, radius, p);
    }

    public static void Shadow(SKCanvas canvas, SKPath path, float blur, SKColor color)
    {
        using var p = Fill(color);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        canvas.DrawPath(path, p);
    }

    /// <summary>A shadow inside a rounded rectangle, falling from its top edge.</summary>
    public static void InsetShadow(SKCanvas canvas, SKRect r, float radius, float blur, SKColor color, float drop)
    {
        using var clip = new SKPath();
        clip.AddRoundRect(r, radius, radius);
        canvas.Save();
        canvas.ClipPath(clip, antialias: true);
        // The stroke's centre line lies blur outside r and its half width is 1.25 * blur, so only
        // a thin band plus the blur reaches inside the clip. With blur 4 and drop 2 it reaches 3
        // units in at the top, but stops 1 unit short of the bottom edge before blurring.
        using var p = Stroke(color, blur * 2.5f);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        var outer = new SKRect(r.Left - blur, r.Top - blur + drop, r.Right + blur, r.Bottom + blur + drop);
        canvas.DrawRoundRect(outer, radius + blur, radius + blur, p);
        canvas.Restore();
    }

    /// <summary>A glossy candy slab: darker base for depth, a gradient face and a soft top highlight.</summary>
    public static void Candy(SKCanvas canvas, SKRect r, float radius, SKColor baseColor, float depth)
    {
        // Layers go from back to front: shadow, dark base, face, edge line, gloss. With depth 10
        // the shadow is 5 narrower on each side and extends 6 below the slab.
        Shadow(canvas, new SKRect(r.Left + depth * 0.5f, r.Top + depth * 0.9f, r.Right - depth * 0.5f, r.Bottom + depth * 0.6f), radius, depth * 0.5f,
            new SKColor(0, 0, 20, 120));
        using (var rim = Fill(Shade(baseColor, -0.45f)))
        {
            canvas.DrawRoundRect(r, radius, radius, rim);
        }
        // The face ends depth above the bottom, leaving a strip of the darker base visible as the
        // slab's thickness; r must be taller than depth.
        var face = new SKRect(r.Left, r.Top, r.Right, r.Bottom - depth);
        using (var p = Vertical(face, Shade(baseColor, 0.28f), baseColor, Shade(baseColor, -0.12f)))
        {
            canvas.DrawRoundRect(face, radius, radius, p);
        }
        // Inner light rim along the top edge.
        var inner = new SKRect(face.Left + 2.5f, face.Top + 2.5f, face.Right - 2.5f, face.Bottom - 2.5f);
        using (var edge = Stroke(WithAlpha(SKColors.White, 0.22f), 3f))
        {
            canvas.DrawRoundRect(inner, radius - 2.5f, radius - 2.5f, edge);
        }
        var gloss = new SKRect(face.Left + radius * 0.45f, face.Top + face.Height * 0.08f, face.Right - radius * 0.45f,
            face.Top + face.Height * 0.46f);
        using (var p = Vertical(gloss, WithAlpha(SKColors.White, 0.55f), WithAlpha(SKColors.White, 0.05f)))
        {
            // Capping the radius at half the height keeps the corners from overlapping on flat
            // slabs, where the highlight becomes a pill.
            var gr = Math.Min(radius * 0.7f, gloss.Height / 2);
            canvas.DrawRoundRect(gloss, gr, gr, p);
        }
    }

    /// <summary>
    /// Alternates outer and inner corners around the centre. Canvas y grows downwards, so the
    /// default -90 degrees puts the first tip at the top; five points give ten corners 36 degrees
    /// apart.
    /// </summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotationDegrees = -90)
    {
        var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var rr = i % 2 == 0 ? outer : inner;
            var a = (rotationDegrees + i * 180f / points) * MathF.PI / 180f;
            var p = new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    public static SKPath Polygon(params SKPoint[] points)
    {
        var path = new SKPath();
        path.AddPoly(points, close: true);
        return path;
    }
}
