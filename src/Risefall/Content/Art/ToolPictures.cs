/*
 * Paints three tool pictures as vector shapes, layer by layer from back to front: shadow, dark
 * outline, shaded body, then small details. Hand and Hammer are laid out on a 256-unit grid and
 * scale the canvas by k themselves. They do not undo that, so a caller that goes on drawing wraps
 * them in Save and Restore. Sword takes its size in canvas units instead and leaves the canvas
 * transform alone. HandTip repeats the rotation that Hand applies, so the two have to change
 * together.
 */
using SkiaSharp;
using static Risefall.Content.Art.Painter;

namespace Risefall.Content.Art;

/// <summary>Painting of the hand, hammer and sword.</summary>
internal static class ToolPictures
{
    private static readonly SKColor Outline = Rgb(0x1A1F45);

    /// <summary>A pointing glove. Returns nothing; its fingertip is at <see cref="HandTip"/> of a 256 picture.</summary>
    public static void Hand(SKCanvas c, float k)
    {
        c.Scale(k);
        // HandTip uses this same angle and pivot; changing either here alone moves the drawn
        // finger away from the reported tip.
        c.RotateDegrees(-12, 128, 128);
        using var glove = new SKPath();
        glove.AddRoundRect(new SKRect(84, 18, 124, 150), 20, 20); // index finger
        glove.AddRoundRect(new SKRect(74, 104, 196, 226), 40, 40); // palm
        glove.AddRoundRect(new SKRect(118, 96, 152, 150), 17, 17); // folded fingers
        glove.AddRoundRect(new SKRect(146, 104, 180, 156), 17, 17);
        glove.AddRoundRect(new SKRect(168, 116, 198, 164), 15, 15);
        using var thumb = new SKPath();
        thumb.AddRoundRect(new SKRect(40, 120, 112, 158), 19, 19);
        thumb.Transform(SKMatrix.CreateRotationDegrees(28, 76, 139));
        glove.AddPath(thumb);
        // Merges the overlapping rectangles into one silhouette, so the outline stroke does not
        // run across the inside of the glove. Simplify can give null, and then a plain copy is
        // drawn.
        using var whole = glove.Simplify() ?? new SKPath(glove);
        Shadow(c, whole, 6, new SKColor(0, 0, 20, 120));
        // The stroke is centred on the contour, so the body painted next covers its inner half and
        // 6 of the 12 units stay visible.
        using (var edge = Stroke(Outline, 12))
        {
            c.DrawPath(whole, edge);
        }
        using (var body = Vertical(whole.Bounds, Rgb(0xFFFFFF), Rgb(0xE9EEFF), Rgb(0xB9C4EA)))
        {
            c.DrawPath(whole, body);
        }
        using var crease = Stroke(WithAlpha(Outline, 0.45f), 4);
        c.DrawLine(124, 112, 124, 140, crease);
        c.DrawLine(150, 118, 150, 148, crease);
        c.DrawLine(172, 126, 172, 154, crease);
        using var cuff = Vertical(new SKRect(84, 200, 190, 236), Rgb(0x4F7BFF), Rgb(0x2F4FD0));
        using var cuffEdge = Stroke(Outline, 8);
        // The cuff goes on after the glove because it has to cover the bottom of the palm, which
        // ends at 226.
        var band = new SKRect(86, 204, 186, 238);
        c.DrawRoundRect(band, 14, 14, cuffEdge);
        c.DrawRoundRect(band, 14, 14, cuff);
        using var gloss = Stroke(WithAlpha(SKColors.White, 0.9f), 5);
        c.DrawLine(96, 34, 96, 80, gloss);
    }

    /// <summary>Where the fingertip lands in a 256 x 256 hand picture, from the top left.</summary>
    public static SKPoint HandTip
    {
        get
        {
            var m = SKMatrix.CreateRotationDegrees(-12, 128, 128);
            // (104, 14) is the middle of the index finger, between 84 and 124, just inside the
            // outline above its top at 18. Turned by -12 degrees about (128, 128) it lands near
            // (80.8, 21.5).
            return m.MapPoint(new SKPoint(104, 14));
        }
    }

    /// <summary>A mallet standing upright, head at the top; the grip is at the bottom middle.</summary>
    public static void Hammer(SKCanvas c, float k)
    {
        c.Scale(k);
        var handle = new SKRect(114, 92, 142, 244);
        Shadow(c, new SKRect(44, 36, 212, 112), 22, 6, new SKColor(0, 0, 20, 110));
        using (var edge = Fill(Outline))
        {
            // The outline is a larger filled shape under the handle, which leaves an even 5-unit
            // border.
            c.DrawRoundRect(new SKRect(handle.Left - 5, handle.Top - 5, handle.Right + 5, handle.Bottom + 5), 16, 16, edge);
        }
        using (var wood = new SKPaint { IsAntialias = true })
        {
            // The shading runs from left to right, across the handle, so its upright shaft looks
            // round.
            wood.Shader = SKShader.CreateLinearGradient(new SKPoint(handle.Left, 0), new SKPoint(handle.Right, 0),
                [Rgb(0xE0A060), Rgb(0xC07A3A), Rgb(0x8A4F22)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(handle, 12, 12, wood);
        }
        using (var grip = Vertical(new SKRect(0, 188, 0, 244), Rgb(0xFF5A6A), Rgb(0xC42A3C)))
        {
            // The grip is 2 units wider than the handle on each side, which still leaves 3 units
            // of the outline showing.
            c.DrawRoundRect(new SKRect(handle.Left - 2, 186, handle.Right + 2, 242), 12, 12, grip);
        }
        using (var wrap = Stroke(WithAlpha(SKColors.Black, 0.25f), 3))
        {
            // Gives four slanted lines, starting at y = 196, 207, 218 and 229; the next value,
            // 240, ends the loop. Each rises 6 units to the right.
            for (var y = 196; y < 240; y += 11)
            {
                c.DrawLine(handle.Left, y, handle.Right, y - 6, wrap);
            }
        }
        // The head is painted after the handle and covers its top end: the handle starts at 92 and
        // the head reaches down to 108.
        var head = new SKRect(48, 38, 208, 108);
        using (var edge = Fill(Outline))
        {
            c.DrawRoundRect(new SKRect(head.Left - 5, head.Top - 5, head.Right + 5, head.Bottom + 5), 22, 22, edge);
        }
        using (var steel = Vertical(head, Rgb(0xF4F7FF), Rgb(0xA9B4CF), Rgb(0x6A7594)))
        {
            c.DrawRoundRect(head, 18, 18, steel);
        }
        using (var bands = Vertical(head, Rgb(0xFFE17A), Rgb(0xE0A020)))
        {
            c.DrawRect(new SKRect(head.Left + 24, head.Top, head.Left + 36, head.Bottom), bands);
            c.DrawRect(new SKRect(head.Right - 36, head.Top, head.Right - 24, head.Bottom), bands);
        }
        using var gloss = Fill(WithAlpha(SKColors.White, 0.6f));
        c.DrawRoundRect(new SKRect(head.Left + 42, head.Top + 8, head.Right - 42, head.Top + 22), 7, 7, gloss);
    }

    /// <summary>A sword pointing right, for the sweep along a row.</summary>
    public static void Sword(SKCanvas c, int w, int h)
    {
        var cy = h / 2f;
        // Thicknesses scale with the height through k, while positions along the sword are mostly
        // fractions of w, so a wider picture gets a longer blade, not a thicker one. For 200 x 50,
        // k is about 0.39 and the blade runs from x = 60 to about 197.7. The pommel's outline
        // reaches left to 0.1w - 29k, so it stays in the picture only when w is at least about
        // 2.27 times h.
        var k = h / 128f;
        using var blade = Polygon(new SKPoint(w * 0.3f, cy - 18 * k), new SKPoint(w - 48 * k, cy - 18 * k),
            new SKPoint(w - 6 * k, cy), new SKPoint(w - 48 * k, cy + 18 * k), new SKPoint(w * 0.3f, cy + 18 * k));
        Shadow(c, blade, 5 * k, new SKColor(0, 0, 20, 100));
        using (var edge = Stroke(Outline, 9 * k))
        {
            c.DrawPath(blade, edge);
        }
        using (var steel = Vertical(blade.Bounds, Rgb(0xFFFFFF), Rgb(0xC9D4F0), Rgb(0x7E8BB0)))
        {
            c.DrawPath(blade, steel);
        }
        using (var fuller = Stroke(WithAlpha(Rgb(0x5C6A92), 0.8f), 5 * k))
        {
            c.DrawLine(w * 0.33f, cy + 1, w - 70 * k, cy + 1, fuller);
        }
        using (var shine = Stroke(WithAlpha(SKColors.White, 0.9f), 3 * k))
        {
            c.DrawLine(w * 0.34f, cy - 10 * k, w - 60 * k, cy - 10 * k, shine);
        }
        var guard = new SKRect(w * 0.3f - 16 * k, cy - 44 * k, w * 0.3f + 2 * k, cy + 44 * k);
        var grip = new SKRect(w * 0.1f, cy - 12 * k, w * 0.3f - 14 * k, cy + 12 * k);
        // The outlines of guard, grip and pommel are all laid down before their fills; otherwise a
        // dark edge would cut across the joins where the parts overlap.
        using (var edge = Fill(Outline))
        {
            c.DrawRoundRect(Grow(guard, 5 * k), 10 * k, 10 * k, edge);
            c.DrawRoundRect(Grow(grip, 5 * k), 10 * k, 10 * k, edge);
            c.DrawCircle(w * 0.1f - 8 * k, cy, 21 * k, edge);
        }
        using (var leather = Vertical(grip, Rgb(0x5C7CFF), Rgb(0x2B45B8)))
        {
            c.DrawRoundRect(grip, 8 * k, 8 * k, leather);
        }
        using (var gold = Vertical(guard, Rgb(0xFFF0A0), Rgb(0xFFC22E), Rgb(0xD9860E)))
        {
            c.DrawRoundRect(guard, 8 * k, 8 * k, gold);
            c.DrawCircle(w * 0.1f - 8 * k, cy, 16 * k, gold);
        }
        using var gem = Fill(Rgb(0xFF4060));
        c.DrawCircle(w * 0.1f - 8 * k, cy, 7 * k, gem);
    }

    /// <summary>
    /// Moves each side out by d, so width and height grow by twice d.
    /// </summary>
    private static SKRect Grow(SKRect r, float d) => new(r.Left - d, r.Top - d, r.Right + d, r.Bottom + d);
}
