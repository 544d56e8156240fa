/*
 * Draws the board's pictures with Skia onto a canvas the caller supplies, in pixels measured from
 * that canvas's origin. The class holds constants but no changing state, so a picture depends on
 * its arguments and on the palette and painter helpers. BarRect sets the geometry that blocks,
 * special blocks, chains and the tutorial outline share, which is what makes them line up when
 * laid over each other. Later strokes cover earlier ones, so the order of the draw calls is part
 * of each picture: shadow or glow first, then the dark edge, the face and the highlights.
 */
using SkiaSharp;
using static Risefall.Content.Art.Painter;

namespace Risefall.Content.Art;

/// <summary>Painting of the board's pictures: blocks, chains, outlines, cells, pieces and cracks.</summary>
internal static class BoardPictures
{
    public const int Cell = GameArt.CellPixels;

    /// <summary>
    /// Left and right margin of a bar, so two bars side by side show a gap of 10 pixels.
    /// </summary>
    private const float Inset = 5f;
    private const float Radius = 30f;
    /// <summary>
    /// Height of the darker lip under a block's face. The face ends this far above the bar's
    /// bottom, and whatever sits on it is centred on the face, not on the bar.
    /// </summary>
    private const float Depth = 11f;

    /// <summary>
    /// Width counts cells and the height is one cell. A bar of width 2 runs from x = 5 to 2 * Cell
    /// - 5, with 4 pixels free above and 9 below, where shadows have room. A change here moves
    /// blocks, chains and the tutorial outline together.
    /// </summary>
    public static SKRect BarRect(int width) => new(Inset, 4, width * Cell - Inset, Cell - 9);

    public static void Block(SKCanvas c, int width, int colorId)
    {
        var r = BarRect(width);
        var color = Palette.Block(colorId);
        Candy(c, r, Radius, color, Depth);
        // Leaving out the lip moves the centre up by 5.5 pixels; the 2 added below brings the mark
        // back to 3.5 above the bar's own centre.
        var face = new SKRect(r.Left, r.Top, r.Right, r.Bottom - Depth);
        Mark(c, Palette.Mark(colorId), face.MidX, face.MidY + 2, 30f, color);
    }

    /// <summary>The special block: a dark glass body with a rainbow rim and a glowing star.</summary>
    public static void Special(SKCanvas c, int width)
    {
        var r = BarRect(width);
        Shadow(c, new SKRect(r.Left + 6, r.Top + Depth, r.Right - 6, r.Bottom + 6), Radius, 5, new SKColor(0, 0, 20, 130));
        // Fills the whole bar; the face painted next stops Depth pixels short, and the strip left
        // over is the visible lip.
        using (var rim = Fill(Rgb(0x2A0F55)))
        {
            c.DrawRoundRect(r, Radius, Radius, rim);
        }
        var face = new SKRect(r.Left, r.Top, r.Right, r.Bottom - Depth);
        using (var p = Vertical(face, Rgb(0x6B2FD0), Rgb(0x3A1890), Rgb(0x26106A)))
        {
            c.DrawRoundRect(face, Radius, Radius, p);
        }
        // A stroke is centred on its path, so 6 pixels wide at an inset of 4 covers 1 to 7 pixels
        // inside the face. The corner radius drops by the same 4 to stay concentric with the face.
        var ring = new SKRect(face.Left + 4, face.Top + 4, face.Right - 4, face.Bottom - 4);
        using (var rainbow = Stroke(SKColors.White, 6))
        {
            // The sweep begins and ends with the same colour, otherwise a hard seam would show
            // where the circle closes.
            rainbow.Shader = SKShader.CreateSweepGradient(new SKPoint(face.MidX, face.MidY),
                [Rgb(0xFF4D6D), Rgb(0xFFB23A), Rgb(0xFFF05A), Rgb(0x4CE07A), Rgb(0x3AC8FF), Rgb(0x9A6BFF), Rgb(0xFF4D6D)]);
            c.DrawRoundRect(ring, Radius - 4, Radius - 4, rainbow);
        }
        var cx = face.MidX;
        var cy = face.MidY;
        // The outer colour has alpha 0, so the glow fades out at its radius of 52 instead of
        // ending in a visible disc edge.
        using (var glow = Radial(new SKPoint(cx, cy), 52, WithAlpha(Rgb(0xFFE07A), 0.85f), WithAlpha(Rgb(0xFF9A3A), 0.3f), WithAlpha(Rgb(0xFF9A3A), 0)))
        {
            c.DrawCircle(cx, cy, 52, glow);
        }
        using var star = Star(cx, cy, 30, 13, 5);
        using (var p = Vertical(star.Bounds, Rgb(0xFFFBE0), Rgb(0xFFD23A), Rgb(0xFF9F1C)))
        {
            c.DrawPath(star, p);
        }
        using (var edge = Stroke(Rgb(0xB8560A), 2.5f))
        {
            c.DrawPath(star, edge);
        }
        // Small twinkles along a wide bar.
        for (var i = 1; i < width; i++)
        {
            // One twinkle near each boundary between cells, alternating in height: 48 pixels below
            // the face's top for odd i, 18 for even. A width of 3 gives two, at one third and two
            // thirds of the bar; a width of 1 gives none.
            var x = r.Left + i * (r.Width / width);
            Twinkle(c, x, face.Top + 18 + (i % 2) * 30, 9);
        }
        // Painted last, so the shine on the upper 42 percent of the face also lies over the star
        // and the rim, as if all were under glass.
        var gloss = new SKRect(face.Left + 16, face.Top + 7, face.Right - 16, face.Top + face.Height * 0.42f);
        using (var p = Vertical(gloss, WithAlpha(SKColors.White, 0.42f), WithAlpha(SKColors.White, 0.02f)))
        {
            c.DrawRoundRect(gloss, 18, 18, p);
        }
    }

    /// <summary>
    /// The inner radius is 22 percent of the outer one, which makes the four points thin spikes.
    /// </summary>
    public static void Twinkle(SKCanvas c, float x, float y, float size)
    {
        using var path = Star(x, y, size, size * 0.22f, 4);
        using var p = Fill(WithAlpha(SKColors.White, 0.9f));
        c.DrawPath(path, p);
    }

    /// <summary>
    /// Paints the shape twice: a darkened copy of the body colour 3 pixels lower, then the nearly
    /// white shape over it, so just the copy's lower edge shows and the mark looks raised.
    /// </summary>
    public static void Mark(SKCanvas c, BlockMark mark, float cx, float cy, float size, SKColor body)
    {
        using var shape = MarkPath(mark, cx, cy, size);
        using (var drop = Fill(WithAlpha(Shade(body, -0.55f), 0.55f)))
        {
            // Save and Restore confine the shift to the shadow; without them the mark itself and
            // later drawing would move down too.
            c.Save();
            c.Translate(0, 3);
            c.DrawPath(shape, drop);
            c.Restore();
        }
        using var p = Vertical(shape.Bounds, WithAlpha(SKColors.White, 0.97f), WithAlpha(Shade(body, 0.7f), 0.95f));
        c.DrawPath(shape, p);
    }

    /// <summary>
    /// Returns a new path that the caller must dispose. The size s is a scale, not a width: at 30,
    /// the dot is 33 pixels across and the ring 43.2. A mark with no case here yields an empty
    /// path, so nothing is drawn.
    /// </summary>
    private static SKPath MarkPath(BlockMark mark, float cx, float cy, float s)
    {
        var path = new SKPath();
        switch (mark)
        {
            case BlockMark.Dot:
                path.AddCircle(cx, cy, s * 0.55f);
                break;
            case BlockMark.Ring:
                path.AddCircle(cx, cy, s * 0.72f);
                path.AddCircle(cx, cy, s * 0.4f, SKPathDirection.CounterClockwise);
                // Even-odd filling leaves the inner circle open. At a size of 30 the band lies
                // between radius 12 and 21.6.
                path.FillType = SKPathFillType.EvenOdd;
                break;
            case BlockMark.Triangle:
                path.AddPath(Rounded(Polygon(new SKPoint(cx, cy - s * 0.8f), new SKPoint(cx + s * 0.8f, cy + s * 0.6f),
                    new SKPoint(cx - s * 0.8f, cy + s * 0.6f)), 4));
                break;
            case BlockMark.Diamond:
                path.AddPath(Rounded(Polygon(new SKPoint(cx, cy - s * 0.8f), new SKPoint(cx + s * 0.62f, cy),
                    new SKPoint(cx, cy + s * 0.8f), new SKPoint(cx - s * 0.62f, cy)), 4));
                break;
            case BlockMark.Star:
                path.AddPath(Rounded(Star(cx, cy + s * 0.05f, s * 0.85f, s * 0.38f, 5), 2.5f));
                break;
            case BlockMark.Bars:
                for (var i = -1; i <= 1; i++)
                {
                    // At a size of 30 the bars are 9.6 wide with centres 15 apart, leaving gaps of
                    // 5.4. The corner radius is half the width, so the ends are fully round.
                    path.AddRoundRect(new SKRect(cx + i * s * 0.5f - s * 0.16f, cy - s * 0.62f, cx + i * s * 0.5f + s * 0.16f, cy + s * 0.62f),
                        s * 0.16f, s * 0.16f);
                }
                break;
            case BlockMark.Cross:
                // Half the thickness and half the length of an arm: at a size of 30, arms are 12
                // thick and 43.2 long. They are built upright, merged into a single outline, then
                // turned 45 degrees about the centre to make an X.
                var t = s * 0.2f;
                var l = s * 0.72f;
                using (var a = new SKPath())
                using (var b = new SKPath())
                {
                    a.AddRoundRect(new SKRect(cx - l, cy - t, cx + l, cy + t), t, t);
                    b.AddRoundRect(new SKRect(cx - t, cy - l, cx + t, cy + l), t, t);
                    using var both = a.Op(b, SKPathOp.Union);
                    path.AddPath(both);
                }
                var m = SKMatrix.CreateRotationDegrees(45, cx, cy);
                path.Transform(m);
                break;
        }
        return path;
    }

    /// <summary>
    /// Takes ownership of the sharp path and disposes it, so pass a freshly built one and don't use
    /// it afterwards. The corner effect belongs to a paint, so GetFillPath bakes it into a new
    /// path, whose bounds and outline then serve both shadow and face.
    /// </summary>
    private static SKPath Rounded(SKPath sharp, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var p = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        p.GetFillPath(sharp, result);
        sharp.Dispose();
        return result;
    }

    /// <summary>A steel chain across the bar with a padlock in the middle.</summary>
    public static void Chain(SKCanvas c, int width)
    {
        var r = BarRect(width);
        var cy = (r.Top + r.Bottom - Depth) / 2;
        const float linkW = 40f;
        // 29.6 pixels, less than a link's length of 40, so neighbours overlap by 10.4 and look
        // joined.
        const float step = linkW * 0.74f;
        // Rounds down to the links that fit with some room at the ends. For a bar 200 wide, 180 /
        // 29.6 gives 6; their centres span 148, so the first sits 74 left of the middle and the
        // row is centred.
        var count = (int)MathF.Floor((r.Width - 20) / step);
        var start = r.MidX - (count - 1) * step / 2;
        var links = new List<(SKRect Rect, bool Flat)>();
        for (var i = 0; i < count; i++)
        {
            var x = start + i * step;
            var flat = i % 2 == 1;
            links.Add((flat
                ? new SKRect(x - linkW / 2, cy - 5, x + linkW / 2, cy + 5)
                : new SKRect(x - linkW / 2, cy - 16, x + linkW / 2, cy + 16), flat));
        }
        // One blurred line serves as shadow for the whole chain. Drawn per link, it would fall on
        // the neighbouring links.
        using (var shade = Stroke(new SKColor(0, 0, 20, 120), 18))
        {
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawLine(start, cy + 6, start + (count - 1) * step, cy + 6, shade);
        }
        // Face-on links first, edge-on links over them, so they read as interlocked.
        foreach (var flatPass in new[] { false, true })
        {
            foreach (var (link, flat) in links)
            {
                if (flat != flatPass)
                {
                    continue;
                }
                // The dark stroke is wider than the metal one drawn over it, which leaves a rim of
                // 4 pixels around flat links and 3.5 around the others.
                using var dark = Stroke(Rgb(0x262B40), flat ? 17 : 16);
                // The radius of 16 is half the height of a face-on link; for a flat link, 10 high,
                // Skia scales it down to 5.
                c.DrawRoundRect(link, 16, 16, dark);
                using var metal = Stroke(SKColors.White, flat ? 9 : 9);
                metal.Shader = SKShader.CreateLinearGradient(new SKPoint(0, link.Top - 4), new SKPoint(0, link.Bottom + 4),
                    [Rgb(0xF6F8FF), Rgb(0xB4BCD2), Rgb(0x6D7690)], SKShaderTileMode.Clamp);
                c.DrawRoundRect(link, 16, 16, metal);
            }
        }
        Padlock(c, r.MidX, cy + 2, 1.15f);
    }

    /// <summary>
    /// Everything, stroke widths included, is multiplied by k around (cx, cy), so the lock keeps
    /// its proportions. At k = 1 the body is 48 wide and reaches from 10 above cy to 26 below. The
    /// shackle comes first so that the body hides the ends of its legs.
    /// </summary>
    public static void Padlock(SKCanvas c, float cx, float cy, float k)
    {
        var body = new SKRect(cx - 24 * k, cy - 10 * k, cx + 24 * k, cy + 26 * k);
        using (var shackleBack = Stroke(Rgb(0x2B3045), 15 * k))
        {
            // Skia measures angles clockwise from the right, so 180 plus a sweep of 180 is the
            // upper half. It ends at cy - 16 * k, where the two legs start.
            c.DrawArc(new SKRect(cx - 16 * k, cy - 34 * k, cx + 16 * k, cy + 2 * k), 180, 180, false, shackleBack);
            c.DrawLine(cx - 16 * k, cy - 16 * k, cx - 16 * k, cy - 6 * k, shackleBack);
            c.DrawLine(cx + 16 * k, cy - 16 * k, cx + 16 * k, cy - 6 * k, shackleBack);
        }
        using (var shackle = Stroke(Rgb(0xC9D0E0), 8 * k))
        {
            c.DrawArc(new SKRect(cx - 16 * k, cy - 34 * k, cx + 16 * k, cy + 2 * k), 180, 180, false, shackle);
            c.DrawLine(cx - 16 * k, cy - 16 * k, cx - 16 * k, cy - 6 * k, shackle);
            c.DrawLine(cx + 16 * k, cy - 16 * k, cx + 16 * k, cy - 6 * k, shackle);
        }
        using (var edge = Fill(Rgb(0x7A4A08)))
        {
            c.DrawRoundRect(new SKRect(body.Left - 3 * k, body.Top - 3 * k, body.Right + 3 * k, body.Bottom + 3 * k), 11 * k, 11 * k, edge);
        }
        using (var gold = Vertical(body, Rgb(0xFFE98A), Rgb(0xFFC22E), Rgb(0xE08A10)))
        {
            c.DrawRoundRect(body, 9 * k, 9 * k, gold);
        }
        using var hole = Fill(Rgb(0x5A3406));
        c.DrawCircle(cx, cy + 5 * k, 5.5f * k, hole);
        c.DrawRoundRect(new SKRect(cx - 2.5f * k, cy + 6 * k, cx + 2.5f * k, cy + 17 * k), 2 * k, 2 * k, hole);
    }

    /// <summary>Pieces of a broken chain: a link, a flat link and a bent half.</summary>
    public static void ChainPiece(SKCanvas c, int variant, int size)
    {
        var s = size;
        // Moves the origin to the picture's middle, since the rectangles below are centred on
        // zero. The shift and the rotation stay on the canvas after the return, so a caller that
        // goes on drawing must save and restore around this call.
        c.Translate(s / 2f, s / 2f);
        // Tilts the pieces differently: -20, 15 and 50 degrees for variants 0, 1 and 2.
        c.RotateDegrees(variant * 35 - 20);
        var link = variant switch
        {
            0 => new SKRect(-s * 0.36f, -s * 0.2f, s * 0.36f, s * 0.2f),
            1 => new SKRect(-s * 0.36f, -s * 0.07f, s * 0.36f, s * 0.07f),
            _ => new SKRect(-s * 0.3f, -s * 0.22f, s * 0.3f, s * 0.22f),
        };
        using var dark = Stroke(Rgb(0x2B3045), s * 0.2f);
        using var metal = Stroke(Rgb(0xC9D0E0), s * 0.1f);
        if (variant == 2)
        {
            // From 150 degrees a sweep of 220 ends at 10, leaving 140 degrees open at the bottom,
            // before the tilt: the torn side of the link.
            c.DrawArc(link, 150, 220, false, dark);
            c.DrawArc(link, 150, 220, false, metal);
        }
        else
        {
            c.DrawRoundRect(link, s * 0.18f, s * 0.18f, dark);
            c.DrawRoundRect(link, s * 0.18f, s * 0.18f, metal);
        }
    }

    /// <summary>The tutorial's glowing outline, a little larger than the block.</summary>
    public static void TutorialOutline(SKCanvas c, int width, int pad)
    {
        var r = BarRect(width);
        // Moves the bar into a picture with a margin around it. Outline and glow reach 14 pixels
        // beyond the bar before blur, and the bar starts 4 from the top, so a pad below 10 would
        // cut the glow off there.
        r.Offset(pad, pad);
        r.Inflate(7, 7);
        using (var glow = Stroke(WithAlpha(Rgb(0xFFE45C), 0.85f), 14))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            c.DrawRoundRect(r, Radius + 7, Radius + 7, glow);
        }
        using (var line = Stroke(Rgb(0xFFF6C2), 7))
        {
            c.DrawRoundRect(r, Radius + 7, Radius + 7, line);
        }
    }

    /// <summary>A cell of the board's background: a dim rounded tile with a darker inset top.</summary>
    public static void CellTile(SKCanvas c, bool board8x8)
    {
        var baseColor = Rgb(board8x8 ? 0x1D2A5EU : 0x1A3157U);
        // The 4 pixels left free on each side make a gap of 8 between neighbouring tiles.
        var r = new SKRect(4, 4, Cell - 4, Cell - 4);
        using (var p = Vertical(r, Shade(baseColor, -0.25f), baseColor, Shade(baseColor, 0.06f)))
        {
            c.DrawRoundRect(r, 20, 20, p);
        }
        InsetShadow(c, r, 20, 5, WithAlpha(SKColors.Black, 0.45f), 5);
        using var light = Stroke(SKColors.White, 2.5f);
        // Transparent at the top and brightest at the bottom, so the light catches the lower edge,
        // opposite the inset shadow.
        light.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
            [WithAlpha(SKColors.White, 0), WithAlpha(SKColors.White, 0.02f), WithAlpha(SKColors.White, 0.1f)], SKShaderTileMode.Clamp);
        // Inset by half the stroke's 2.5 pixels, which keeps the line wholly inside the tile.
        c.DrawRoundRect(new SKRect(r.Left + 1.25f, r.Top + 1.25f, r.Right - 1.25f, r.Bottom - 1.25f), 19, 19, light);
    }

    /// <summary>A shard of a broken block: the block's face colour with a lit edge.</summary>
    public static void Piece(SKCanvas c, int colorId, int variant, int size)
    {
        var color = Palette.Block(colorId);
        var s = size;
        // Corners are given as fractions of the picture's size, so a shard scales with it.
        SKPoint P(float x, float y) => new(x * s, y * s);
        using var shape = variant switch
        {
            0 => Polygon(P(0.12f, 0.2f), P(0.9f, 0.1f), P(0.55f, 0.88f)),
            1 => Polygon(P(0.15f, 0.15f), P(0.8f, 0.22f), P(0.88f, 0.78f), P(0.25f, 0.86f)),
            2 => Polygon(P(0.3f, 0.1f), P(0.9f, 0.4f), P(0.7f, 0.9f), P(0.1f, 0.75f), P(0.12f, 0.35f)),
            _ => Polygon(P(0.2f, 0.3f), P(0.8f, 0.2f), P(0.75f, 0.75f)),
        };
        using (var dark = Fill(Shade(color, -0.45f)))
        {
            c.DrawPath(shape, dark);
        }
        c.Save();
        // Shrinks the lit face to 84 percent around the picture's centre and lifts it, so the dark
        // shape remains as an edge that is thicker below. The lift is scaled as well: at size 100
        // it is 2.52 pixels, not 3.
        c.Scale(0.84f, 0.84f, s / 2f, s / 2f);
        c.Translate(0, -s * 0.03f);
        using (var face = Vertical(shape.Bounds, Shade(color, 0.45f), color))
        {
            c.DrawPath(shape, face);
        }
        c.Restore();
    }

    /// <summary>A jagged crack from a point near the middle, dark with a lit lower lip.</summary>
    public static void Crack(SKCanvas c, int index, int size)
    {
        // The seed depends on the index alone, so an index gives the same crack on each call. The
        // numbers are used in sequence: adding, removing or reordering a NextDouble call changes
        // the crack's shape.
        var rnd = new Random(1000 + index * 17);
        var origin = new SKPoint(size * (0.4f + 0.2f * (float)rnd.NextDouble()), size * (0.4f + 0.2f * (float)rnd.NextDouble()));
        using var path = new SKPath();
        // Four to six arms: indices 0, 1 and 2 give 4, 5 and 6, and index 3 gives 4 again.
        var arms = 4 + index % 3;
        for (var a = 0; a < arms; a++)
        {
            // Each arm starts in its own sector, at most 0.3 of a sector off, so arms spread all
            // round. With four arms, arm 1 sets out between 90 and 117 degrees.
            var angle = (a + 0.3f * (float)rnd.NextDouble()) * MathF.PI * 2 / arms;
            var p = origin;
            path.MoveTo(p);
            var steps = 4;
            for (var i = 0; i < steps; i++)
            {
                // Turns by up to 0.45 radians either way, added to the previous direction, so the
                // arm wanders instead of jittering about a straight line.
                angle += ((float)rnd.NextDouble() - 0.5f) * 0.9f;
                var len = size * (0.08f + 0.06f * (float)rnd.NextDouble());
                p = new SKPoint(p.X + MathF.Cos(angle) * len, p.Y + MathF.Sin(angle) * len);
                path.LineTo(p);
                // About 70 percent of arms fork once, after their second step. The draw happens at
                // that step alone, because the first condition guards it.
                if (i == 1 && rnd.NextDouble() < 0.7)
                {
                    var b = angle + (rnd.NextDouble() < 0.5 ? 0.8f : -0.8f);
                    path.LineTo(new SKPoint(p.X + MathF.Cos(b) * len * 0.8f, p.Y + MathF.Sin(b) * len * 0.8f));
                    // Returns to the fork; without this the arm would go on from the branch's tip.
                    path.MoveTo(p);
                }
            }
        }
        using (var lip = Stroke(WithAlpha(SKColors.White, 0.5f), size * 0.035f))
        {
            // The lip is drawn first and 2 percent lower, so the dark line hides all but a thin
            // strip beneath it: about 1.65 pixels at size 100 where the crack runs level.
            c.Save();
            c.Translate(0, size * 0.02f);
            c.DrawPath(path, lip);
            c.Restore();
        }
        using var line = Stroke(WithAlpha(Rgb(0x10081E), 0.85f), size * 0.042f);
        line.StrokeJoin = SKStrokeJoin.Miter;
        c.DrawPath(path, line);
    }

    /// <summary>A white rim between two dark ones, nothing inside so the block shows through: on a light
    /// block the dark lines stand out, on a dark one the white.</summary>
    public static void FocusRing(SKCanvas c, int size)
    {
        var r = new SKRect(9, 9, size - 9, size - 9);
        // Covers 1 to 17 pixels from the picture's edge. The white stroke over it covers 5 to 13,
        // leaving 4 dark pixels on both sides.
        using (var dark = Stroke(Rgb(Palette.Ink), 16))
        {
            c.DrawRoundRect(r, 24, 24, dark);
        }
        using var light = Stroke(SKColors.White, 8);
        c.DrawRoundRect(r, 24, 24, light);
    }

    /// <summary>A white rounded rectangle of 6 pixels over a blurred glow of another colour and width.</summary>
    private static void GlowingLine(SKCanvas c, SKRect r, float radius, SKColor glowColour, float glowWidth)
    {
        // The glow shows only where it is wider than the 6-pixel line above it: a width of 10
        // gives 2 pixels on each side, plus the blur.
        using (var glow = Stroke(glowColour, glowWidth))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawRoundRect(r, radius, radius, glow);
        }
        using var line = Stroke(SKColors.White, 6);
        c.DrawRoundRect(r, radius, radius, line);
    }

    /// <summary>A landing outline, nine-sliced to any width; white so the renderer's colour tints it.</summary>
    public static void LandingOutline(SKCanvas c, int size, bool special)
    {
        var r = new SKRect(8, 8, size - 8, size - 8);
        // The special outline brings its own gold gradient and returns early; the plain one below
        // is pure white. Both fills are mostly transparent, so the board stays visible through
        // them.
        if (special)
        {
            using (var fill = Fill(WithAlpha(Rgb(0xFFE9A8), 0.25f)))
            {
                c.DrawRoundRect(r, 28, 28, fill);
            }
            using var rim = Stroke(SKColors.White, 7);
            rim.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                [Rgb(0xFFF7C4), Rgb(0xFFC43A), Rgb(0xFF7A3A)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(r, 28, 28, rim);
            return;
        }
        using (var fill = Fill(WithAlpha(SKColors.White, 0.24f)))
        {
            c.DrawRoundRect(r, 28, 28, fill);
        }
        GlowingLine(c, r, 28, WithAlpha(SKColors.White, 0.5f), 10);
    }

    /// <summary>The red glow of the row that warns the board is nearly full.</summary>
    public static void Danger(SKCanvas c, int w, int h)
    {
        var r = new SKRect(3, 3, w - 3, h - 3);
        // Stronger at the top and bottom than in the middle, which keeps what lies in the row
        // readable.
        using (var fill = Vertical(r, WithAlpha(Rgb(0xFF3B4E), 0.55f), WithAlpha(Rgb(0xFF3B4E), 0.25f), WithAlpha(Rgb(0xFF3B4E), 0.5f)))
        {
            c.DrawRoundRect(r, 24, 24, fill);
        }
        using var edge = Stroke(WithAlpha(Rgb(0xFF8A96), 0.95f), 5);
        c.DrawRoundRect(r, 24, 24, edge);
    }

    /// <summary>The bar under a dragged block that shows its row: a soft white pill.</summary>
    public static void GuideBar(SKCanvas c, int w, int h)
    {
        // The 4-pixel margin leaves room for the blur. A radius of half the height makes round
        // ends, and the solid core lies 8 pixels in from each edge, so h must be above 16 for it
        // to have any height.
        var r = new SKRect(4, 4, w - 4, h - 4);
        using (var glow = Fill(WithAlpha(SKColors.White, 0.35f)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawRoundRect(r, r.Height / 2, r.Height / 2, glow);
        }
        var core = new SKRect(r.Left + 4, r.Top + 4, r.Right - 4, r.Bottom - 4);
        using var p = Fill(SKColors.White);
        c.DrawRoundRect(core, core.Height / 2, core.Height / 2, p);
    }

    /// <summary>The frame behind a board, nine-sliced to its size.</summary>
    public static void Frame(SKCanvas c, int size)
    {
        var r = new SKRect(6, 6, size - 6, size - 6);
        Shadow(c, new SKRect(r.Left + 2, r.Top + 6, r.Right - 2, r.Bottom), 36, 4, new SKColor(0, 0, 10, 140));
        using (var p = Vertical(r, Rgb(0x121B40), Rgb(0x0D1431)))
        {
            c.DrawRoundRect(r, 36, 36, p);
        }
        using var rim = Stroke(WithAlpha(Rgb(0x6E86FF), 0.35f), 4);
        // Inset by half the 4-pixel stroke, with the radius reduced to match, so the rim runs just
        // inside the frame's edge and does not spill over the shadow.
        c.DrawRoundRect(new SKRect(r.Left + 2, r.Top + 2, r.Right - 2, r.Bottom - 2), 34, 34, rim);
    }
}
