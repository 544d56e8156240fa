/*
 * Paints the interface pictures onto a canvas the caller supplies; GameArt calls these methods
 * from its sprite callbacks and does the caching. Icons are built as one closed path on a 192-unit
 * grid by joining and cutting simpler shapes, then drawn by Glyph, which SocialArt shares. Badges,
 * banners and the logo use fixed coordinates on their own grids and scale the canvas to the
 * requested width, while buttons, panels and pills are laid out from the size passed in. Path
 * ownership matters throughout: Union, Minus and RoundCorners dispose what they are given, whereas
 * StrokeOf leaves its input to the caller.
 */
using SkiaSharp;
using static Risefall.Content.Art.Painter;

namespace Risefall.Content.Art;

/// <summary>The icons that <see cref="GameArt.Icon"/> hands out.</summary>
public enum IconKind
{
    SoundOn,
    SoundOff,
    MusicOn,
    MusicOff,
    Pause,
    Replay,
    Home,
    Play,
    Close,
    Video,
    /// <summary>
    /// Has no case of its own in IconPath and is drawn by the default branch, so a new kind added
    /// without a case would also appear as a star.
    /// </summary>
    Star,
    Crown,
    Gear,
}

/// <summary>The booster pictures, in the order of the booster types.</summary>
public enum BoosterIcon
{
    OneBlock,
    OneRow,
    /// <summary>
    /// Handled by the default branches in Booster, which give the green badge with arrows.
    /// </summary>
    Move,
}

/// <summary>Painting of the screens' pictures: icons, buttons, panels, the logo, combo banners, the gauge.</summary>
internal static class UiPictures
{
    private static readonly SKColor Ink = Rgb(Palette.Ink);

    /// <summary>A white glyph with a soft dark drop, readable on any button colour.</summary>
    public static void Icon(SKCanvas c, IconKind kind, int size)
    {
        // The shapes are written for 192 units, so a size of 96 scales by 0.5. The scale is not
        // undone, so the canvas should serve this one picture.
        var k = size / 192f;
        c.Scale(k);
        using var shape = IconPath(kind);
        Glyph(c, shape);
    }

    /// <summary>Draws a glyph on the 192-unit icon grid: white to pale blue, over a soft dark drop.</summary>
    internal static void Glyph(SKCanvas c, SKPath shape)
    {
        using (var drop = Fill(WithAlpha(Ink, 0.35f)))
        {
            drop.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            // Save and Restore confine the 6-unit shift to the shadow; the glyph itself is drawn
            // unshifted on top.
            c.Save();
            c.Translate(0, 6);
            c.DrawPath(shape, drop);
            c.Restore();
        }
        using var p = Vertical(new SKRect(0, 30, 0, 162), SKColors.White, Rgb(0xDDE6FF));
        c.DrawPath(shape, p);
    }

    /// <summary>The shape with its corners rounded to <paramref name="radius"/>; the shape is disposed.</summary>
    private static SKPath RoundCorners(SKPath shape, float radius)
    {
        // Running the corner effect through GetFillPath turns the rounding into real geometry,
        // which Union and Minus can then work on.
        using var corner = SKPathEffect.CreateCorner(radius);
        using var p = new SKPaint { PathEffect = corner };
        var rounded = new SKPath();
        p.GetFillPath(shape, rounded);
        shape.Dispose();
        return rounded;
    }

    /// <summary>
    /// Turns an open line into the closed outline of its stroke, because the path operations
    /// combine areas. The caller still owns the line and also owns the result.
    /// </summary>
    private static SKPath StrokeOf(SKPath line, float width)
    {
        using var p = Stroke(SKColors.White, width);
        var result = new SKPath();
        p.GetFillPath(line, result);
        return result;
    }

    private static SKPath Speaker()
    {
        var path = new SKPath();
        path.AddRoundRect(new SKRect(30, 72, 64, 120), 8, 8);
        using var cone = Polygon(new SKPoint(52, 76), new SKPoint(96, 42), new SKPoint(96, 150), new SKPoint(52, 116));
        path.AddPath(cone);
        // Merges the overlapping box and cone into one outline. Simplify can return null, in which
        // case the unmerged path is used.
        using var simple = path.Simplify();
        // A copy is returned because the simplified path is disposed on leaving the method.
        return new SKPath(simple ?? path);
    }

    private static SKPath Note()
    {
        // The right head and stem are the left ones moved 76 across and 16 up, and the beam slants
        // by the same 16 to meet both stems.
        var path = new SKPath();
        path.AddOval(new SKRect(36, 118, 86, 158));
        path.AddOval(new SKRect(112, 102, 162, 142));
        path.AddRect(new SKRect(72, 44, 86, 140));
        path.AddRect(new SKRect(148, 28, 162, 124));
        using var beam = Polygon(new SKPoint(72, 44), new SKPoint(162, 28), new SKPoint(162, 54), new SKPoint(72, 70));
        path.AddPath(beam);
        using var simple = path.Simplify();
        return new SKPath(simple ?? path);
    }

    // Eight rounded teeth round a wheel with a hole in the middle.
    private static SKPath Gear()
    {
        var wheel = new SKPath();
        wheel.AddCircle(96, 96, 54);
        for (var i = 0; i < 8; i++)
        {
            // The tooth is built at the top and turned about the centre in steps of 45 degrees. It
            // reaches down to 60 while the wheel begins at 42, so the union leaves no gap between
            // them.
            var tooth = new SKPath();
            tooth.AddRoundRect(new SKRect(80, 18, 112, 60), 6, 6);
            tooth.Transform(SKMatrix.CreateRotationDegrees(i * 45, 96, 96));
            wheel = Union(wheel, tooth);
        }
        // Cut after the teeth are joined; its radius of 24 stays clear of the teeth, whose inner
        // ends are 36 from the centre.
        var hole = new SKPath();
        hole.AddCircle(96, 96, 24);
        return Minus(wheel, hole);
    }

    /// <summary>
    /// Disposes both inputs, so a path still needed afterwards must be passed as a copy. If the
    /// operation yields null, the result is a copy of the first shape alone.
    /// </summary>
    private static SKPath Union(SKPath a, SKPath b)
    {
        var r = a.Op(b, SKPathOp.Union) ?? new SKPath(a);
        a.Dispose();
        b.Dispose();
        return r;
    }

    /// <summary>
    /// Disposes both inputs like Union. If the operation yields null, the first shape comes back
    /// uncut.
    /// </summary>
    private static SKPath Minus(SKPath a, SKPath b)
    {
        var r = a.Op(b, SKPathOp.Difference) ?? new SKPath(a);
        a.Dispose();
        b.Dispose();
        return r;
    }

    /// <summary>
    /// Returns a new path on the 192-unit grid that the caller must dispose, as Icon does.
    /// </summary>
    private static SKPath IconPath(IconKind kind)
    {
        switch (kind)
        {
            case IconKind.SoundOn:
            {
                using var waves = new SKPath();
                // Starting at -50 and sweeping 100 degrees centres each wave on the horizontal,
                // facing away from the speaker.
                waves.AddArc(new SKRect(78, 66, 138, 126), -50, 100);
                waves.AddArc(new SKRect(64, 40, 166, 152), -50, 100);
                return Union(Speaker(), StrokeOf(waves, 14));
            }
            case IconKind.SoundOff:
            {
                using var x = new SKPath();
                x.MoveTo(116, 72);
                x.LineTo(164, 120);
                x.MoveTo(164, 72);
                x.LineTo(116, 120);
                return Union(Speaker(), StrokeOf(x, 15));
            }
            case IconKind.MusicOn:
                return Note();
            case IconKind.MusicOff:
            {
                using var slash = new SKPath();
                slash.MoveTo(30, 30);
                slash.LineTo(166, 166);
                // The gap is 30 wide and the slash 14, which leaves 8 units clear on each side so
                // the slash stands out from the note.
                using var gap = StrokeOf(slash, 30);
                // Minus disposes its arguments, and gap has its own using, so a copy is passed.
                var cut = Minus(Note(), new SKPath(gap));
                return Union(cut, StrokeOf(slash, 14));
            }
            case IconKind.Pause:
            {
                var p = new SKPath();
                p.AddRoundRect(new SKRect(50, 40, 84, 152), 10, 10);
                p.AddRoundRect(new SKRect(108, 40, 142, 152), 10, 10);
                return p;
            }
            case IconKind.Replay:
            {
                using var arc = new SKPath();
                // Sweeps 290 of 360 degrees, leaving a 70-degree opening at the top.
                arc.AddArc(new SKRect(44, 44, 148, 148), -60, 290);
                var ring = StrokeOf(arc, 20);
                // Arrow head at the arc's start, pointing along it.
                var a = -60 * MathF.PI / 180;
                // The point on the ring at the start angle: the radius is (148 - 44) / 2 = 52, so
                // -60 degrees gives about 122, 51.
                var tip = new SKPoint(96 + 52 * MathF.Cos(a), 96 + 52 * MathF.Sin(a));
                using var head = Polygon(new SKPoint(tip.X - 30, tip.Y - 24), new SKPoint(tip.X + 20, tip.Y - 2),
                    new SKPoint(tip.X - 22, tip.Y + 30));
                return Union(ring, new SKPath(head));
            }
            case IconKind.Home:
            {
                var roof = Polygon(new SKPoint(96, 28), new SKPoint(170, 92), new SKPoint(150, 92), new SKPoint(150, 160),
                    new SKPoint(42, 160), new SKPoint(42, 92), new SKPoint(22, 92));
                var rounded = RoundCorners(roof, 8);
                // The door reaches 162, past the house's lower edge at 160, so the cut opens at
                // the bottom instead of leaving a sliver.
                var door = new SKPath();
                door.AddRoundRect(new SKRect(80, 110, 112, 162), 8, 8);
                return Minus(rounded, door);
            }
            case IconKind.Play:
            {
                var tri = Polygon(new SKPoint(62, 36), new SKPoint(156, 96), new SKPoint(62, 156));
                return RoundCorners(tri, 14);
            }
            case IconKind.Close:
            {
                using var x = new SKPath();
                x.MoveTo(54, 54);
                x.LineTo(138, 138);
                x.MoveTo(138, 54);
                x.LineTo(54, 138);
                return StrokeOf(x, 28);
            }
            case IconKind.Video:
            {
                var body = new SKPath();
                body.AddRoundRect(new SKRect(22, 54, 128, 138), 18, 18);
                // The lens begins at 122, inside the body that ends at 128, so the union makes one
                // connected shape.
                var lens = Polygon(new SKPoint(122, 96), new SKPoint(170, 62), new SKPoint(170, 130));
                var both = Union(body, lens);
                var play = Polygon(new SKPoint(60, 74), new SKPoint(96, 96), new SKPoint(60, 118));
                return Minus(both, play);
            }
            case IconKind.Crown:
            {
                var crown = Polygon(new SKPoint(28, 60), new SKPoint(66, 96), new SKPoint(96, 40), new SKPoint(126, 96),
                    new SKPoint(164, 60), new SKPoint(150, 138), new SKPoint(42, 138));
                var rounded = RoundCorners(crown, 6);
                // Starts at 146, 8 units below the crown's lower edge at 138, so it reads as a
                // separate band.
                var band = new SKPath();
                band.AddRoundRect(new SKRect(42, 146, 150, 164), 6, 6);
                return Union(rounded, band);
            }
            case IconKind.Gear:
                return Gear();
            default:
                return Star(96, 102, 76, 34, 5);
        }
    }

    /// <summary>A round candy badge with the booster's tool.</summary>
    public static void Booster(SKCanvas c, BoosterIcon kind, int size)
    {
        var k = size / 256f;
        c.Scale(k);
        // These repeat values from Palette (the orange block, the blue button and Allowed), so a
        // change there does not reach the badges.
        var color = Rgb(kind switch
        {
            BoosterIcon.OneBlock => 0xFF8A1CU,
            BoosterIcon.OneRow => 0x3A8BF0U,
            _ => 0x3CC85AU,
        });
        RoundCandy(c, new SKPoint(128, 124), 112, color);
        c.Save();
        switch (kind)
        {
            case BoosterIcon.OneBlock:
                // Transforms apply to the drawing in reverse order: the tool's point 96, 100 moves
                // to the origin, turns, then lands on the badge centre at 128, 124.
                c.Translate(128, 124);
                c.RotateDegrees(-30);
                c.Translate(-96, -100);
                ToolPictures.Hammer(c, 0.75f);
                break;
            case BoosterIcon.OneRow:
                c.Translate(128, 124);
                c.RotateDegrees(-35);
                // Half of the 200 x 50 sword, so it turns about its own middle.
                c.Translate(-100, -25);
                ToolPictures.Sword(c, 200, 50);
                break;
            default:
                Arrows(c);
                break;
        }
        c.Restore();
    }

    private static void Arrows(SKCanvas c)
    {
        // A small block between two arrows: slide it along its row.
        var bar = new SKRect(92, 100, 164, 140);
        Candy(c, bar, 14, Palette.Block(2), 6);
        using var arrow = new SKPath();
        // Both triangles share one path and mirror each other about x = 128, the middle of the
        // bar.
        arrow.AddPoly([new SKPoint(40, 120), new SKPoint(78, 86), new SKPoint(78, 154)]);
        arrow.AddPoly([new SKPoint(216, 120), new SKPoint(178, 86), new SKPoint(178, 154)]);
        // Stroked before the fill, which covers the inner half of the 10-wide line and leaves
        // about 5 units of outline outside.
        using var edge = Stroke(Ink, 10);
        c.DrawPath(arrow, edge);
        using var fill = Fill(SKColors.White);
        c.DrawPath(arrow, fill);
    }

    /// <summary>
    /// Layers shadow, dark rim, face and gloss from back to front. Offsets and sizes are fractions
    /// of the radius, so the look holds at any size.
    /// </summary>
    public static void RoundCandy(SKCanvas c, SKPoint centre, float radius, SKColor color)
    {
        using (var shadow = Fill(new SKColor(0, 0, 20, 120)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, radius * 0.06f);
            c.DrawCircle(centre.X, centre.Y + radius * 0.08f, radius, shadow);
        }
        using (var rim = Fill(Shade(color, -0.45f)))
        {
            c.DrawCircle(centre.X, centre.Y, radius, rim);
        }
        // The face is smaller and raised, so more rim shows below than above: for radius 100, 17
        // units at the bottom and 3 at the top.
        var face = radius * 0.9f;
        var fc = new SKPoint(centre.X, centre.Y - radius * 0.07f);
        using (var p = Vertical(new SKRect(0, fc.Y - face, 0, fc.Y + face), Shade(color, 0.3f), color, Shade(color, -0.1f)))
        {
            c.DrawCircle(fc.X, fc.Y, face, p);
        }
        // Ends at 0.12 of the face radius above its centre, which keeps the gloss on the upper
        // half.
        var gloss = new SKRect(fc.X - face * 0.62f, fc.Y - face * 0.86f, fc.X + face * 0.62f, fc.Y - face * 0.12f);
        using var g = Vertical(gloss, WithAlpha(SKColors.White, 0.55f), WithAlpha(SKColors.White, 0.03f));
        c.DrawOval(gloss, g);
    }

    /// <summary>A glossy rounded button, nine-sliced.</summary>
    public static void Button(SKCanvas c, SKColor color, int w, int h)
    {
        // The corner radius of 44 plus these margins stays within the borders of 60 or more that
        // GameArt declares, so stretching leaves the corners undistorted.
        Candy(c, new SKRect(6, 4, w - 6, h - 10), 44, color, 14);
    }

    /// <summary>A deep-blue popup panel with a light rim and a soft shadow, nine-sliced.</summary>
    public static void Panel(SKCanvas c, int size)
    {
        // The larger margin at the bottom leaves room for the shadow, whose rectangle extends 8
        // pixels below the panel.
        var r = new SKRect(14, 10, size - 14, size - 20);
        Shadow(c, new SKRect(r.Left, r.Top + 10, r.Right, r.Bottom + 8), 56, 8, new SKColor(0, 0, 10, 150));
        using (var rim = Vertical(r, Rgb(0x7F9BFF), Rgb(0x3A4FB8)))
        {
            c.DrawRoundRect(r, 56, 56, rim);
        }
        var face = new SKRect(r.Left + 7, r.Top + 7, r.Right - 7, r.Bottom - 7);
        using (var p = Vertical(face, Rgb(0x2A3A86), Rgb(0x1B2562), Rgb(0x141B4C)))
        {
            c.DrawRoundRect(face, 50, 50, p);
        }
        using var top = Stroke(SKColors.White, 4);
        // The shader replaces the stroke's plain white with a fade that is gone at 45% of the face
        // height, so the highlight shows only on the upper part.
        top.Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Top + face.Height * 0.45f),
            [WithAlpha(SKColors.White, 0.22f), WithAlpha(SKColors.White, 0)], SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRect(face.Left + 4, face.Top + 4, face.Right - 4, face.Bottom - 4), 46, 46, top);
    }

    /// <summary>A ribbon for a popup's title: a candy band with folded tails, nine-sliced across.</summary>
    public static void Ribbon(SKCanvas c, SKColor color, int w, int h)
    {
        var dark = Shade(color, -0.4f);
        using (var tail = Fill(dark))
        {
            // The fifth point, at x = 22, cuts the notch into the tail. The tail runs to 52 while
            // the band starts at 34, so the band drawn later covers the join.
            using var left = Polygon(new SKPoint(4, h * 0.3f), new SKPoint(52, h * 0.3f), new SKPoint(52, h - 8f), new SKPoint(4, h - 8f), new SKPoint(22, h * 0.62f));
            using var right = Polygon(new SKPoint(w - 4, h * 0.3f), new SKPoint(w - 52, h * 0.3f), new SKPoint(w - 52, h - 8f), new SKPoint(w - 4, h - 8f), new SKPoint(w - 22, h * 0.62f));
            c.DrawPath(left, tail);
            c.DrawPath(right, tail);
        }
        Candy(c, new SKRect(34, 8, w - 34, h - 22), 22, color, 10);
    }

    /// <summary>A dark pill behind labels such as the scores, nine-sliced.</summary>
    public static void Pill(SKCanvas c, int w, int h)
    {
        var r = new SKRect(4, 4, w - 4, h - 4);
        using (var p = Vertical(r, WithAlpha(Rgb(0x0A0F2A), 0.75f), WithAlpha(Rgb(0x141C46), 0.75f)))
        {
            // A corner radius of half the height makes the ends half circles.
            c.DrawRoundRect(r, r.Height / 2, r.Height / 2, p);
        }
        using var rim = Stroke(WithAlpha(Rgb(0x7F9BFF), 0.35f), 3);
        c.DrawRoundRect(r, r.Height / 2, r.Height / 2, rim);
    }

    /// <summary>Two lines of candy letters with a few blocks tumbling around them.</summary>
    public static void Logo(SKCanvas c, int w, int h)
    {
        // Scaled by width alone; h is not read, so the picture needs the 1024 x 440 proportions to
        // fit.
        var k = w / 1024f;
        c.Scale(k);
        Block(c, new SKRect(60, 70, 180, 130), 0, -14);
        Block(c, new SKRect(852, 60, 972, 120), 4, 12);
        Block(c, new SKRect(110, 300, 170, 360), 2, 8);
        Block(c, new SKRect(860, 300, 980, 360), 6, -8);
        BubbleFont.Draw(c, "RISE", 512, 120, 150, Rgb(0xFFF3A0), Rgb(0xFF9A1C), Ink);
        BubbleFont.Draw(c, "FALL", 512, 320, 150, Rgb(0xB8F4FF), Rgb(0x3A7BF0), Ink);
    }

    private static void Block(SKCanvas c, SKRect r, int colorId, float degrees)
    {
        c.Save();
        // Turns about the block's own middle, so the tilt does not move it; Restore keeps the turn
        // from reaching the next drawing.
        c.RotateDegrees(degrees, r.MidX, r.MidY);
        Candy(c, r, 16, Palette.Block(colorId), 7);
        c.Restore();
    }

    /// <summary>The combo banners' words in English, the words a language's own (string table "Combo0" ...)
    /// fall back to where the painted letters cannot write them.</summary>
    internal static readonly string[] ComboWords = ["GOOD", "GREAT", "SUPER", "AWESOME", "AMAZING", "FANTASTIC", "LEGENDARY"];

    /// <summary>
    /// Indexed with the same number as ComboWords, so the two lists must stay equally long; a word
    /// without a row here would throw when its banner is painted.
    /// </summary>
    private static readonly (uint Top, uint Bottom, uint Ribbon)[] ComboColors =
    [
        (0xC8FFD8, 0x2FCB5E, 0x1E9A48),
        (0xC8F2FF, 0x2EA8F0, 0x1F6FC8),
        (0xE8D4FF, 0x9A58F0, 0x6A34C0),
        (0xFFD4EE, 0xFF4FA8, 0xC8307E),
        (0xFFE8C0, 0xFF8A1C, 0xD05A10),
        (0xFFD0D0, 0xF2404E, 0xB82030),
        (0xFFF6C0, 0xFFC22E, 0xD08A10),
    ];

    /// <summary>
    /// GameArt derives its highest combo picture from this: 7 words give 1 + 7 = 8.
    /// </summary>
    public static int ComboPictureCount => ComboWords.Length;

    /// <summary>A combo banner: a big word, a ribbon with "COMBO xN" and a few sparkles.</summary>
    public static void Combo(SKCanvas c, int combo, int w, int h, string? word = null)
    {
        // A combo of 2 takes entry 0 and 8 takes entry 6; values outside that range use the
        // nearest end.
        var i = Math.Clamp(combo - 2, 0, ComboWords.Length - 1);
        var (top, bottom, ribbon) = ComboColors[i];
        var k = w / 1024f;
        c.Scale(k);
        var band = new SKRect(262, 262, 762, 360);
        // The tails are painted first, 20 units lower than the band and reaching 30 units under
        // it, so they seem to fold behind.
        using (var tail = Fill(Shade(Rgb(ribbon), -0.35f)))
        {
            c.DrawPath(Polygon(new SKPoint(200, 282), new SKPoint(292, 282), new SKPoint(292, 380), new SKPoint(200, 380), new SKPoint(232, 331)), tail);
            c.DrawPath(Polygon(new SKPoint(824, 282), new SKPoint(732, 282), new SKPoint(732, 380), new SKPoint(824, 380), new SKPoint(792, 331)), tail);
        }
        using (var edge = Fill(Ink))
        {
            // A dark rectangle 5 units larger on each side, which the band then covers except for
            // an outline.
            c.DrawRoundRect(new SKRect(band.Left - 5, band.Top - 5, band.Right + 5, band.Bottom + 5), 20, 20, edge);
        }
        using (var p = Vertical(band, Shade(Rgb(ribbon), 0.25f), Rgb(ribbon)))
        {
            c.DrawRoundRect(band, 16, 16, p);
        }
        // The last picture stands for every higher combo too, and says so.
        var count = i == ComboWords.Length - 1 ? $"COMBO x{combo}+" : $"COMBO x{combo}";
        BubbleFont.Draw(c, count, 512, 312, 52, SKColors.White, Rgb(0xE6ECFF), Ink);
        word ??= ComboWords[i];
        // Shrinks long words to fit about 900 units, treating Measure / 6 as the width at height
        // 1: a measure of 36 or less keeps 150, and 60 gives 900 / 10 = 90.
        var height = Math.Min(150f, 900f / (BubbleFont.Measure(word) / 6f));
        BubbleFont.Draw(c, word, 512, 142, height, Rgb(top), Rgb(bottom), Ink);
        BoardPictures.Twinkle(c, 90, 70, 28);
        BoardPictures.Twinkle(c, 950, 110, 22);
        BoardPictures.Twinkle(c, 150, 240, 16);
        BoardPictures.Twinkle(c, 900, 240, 26);
    }

    /// <summary>The countdown ring; drawn with a radial fill it empties clockwise.</summary>
    public static void Gauge(SKCanvas c, int size, bool back)
    {
        // The inset leaves room for half the stroke: the 40-wide track extends 20 beyond this line
        // and ends 4 pixels from the edge.
        var r = new SKRect(24, 24, size - 24, size - 24);
        if (back)
        {
            using var dim = Stroke(WithAlpha(Rgb(0x0A0F2A), 0.8f), 40);
            c.DrawOval(r, dim);
            return;
        }
        // Narrower than the track on the same line (30 against 40), so 5 pixels of track show on
        // each side.
        using var ring = Stroke(SKColors.White, 30);
        ring.StrokeCap = SKStrokeCap.Butt;
        ring.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
            [Rgb(0xFFE45C), Rgb(0x5CE08A)], SKShaderTileMode.Clamp);
        c.DrawOval(r, ring);
        using var shine = Stroke(WithAlpha(SKColors.White, 0.4f), 6);
        shine.StrokeCap = SKStrokeCap.Butt;
        // Lies 8 pixels outside the ring's middle line and covers 5 to 11, within the ring's outer
        // half of 15.
        c.DrawOval(new SKRect(r.Left - 8, r.Top - 8, r.Right + 8, r.Bottom + 8), shine);
    }

    /// <summary>The night-blue backdrop with two soft glows, stretched to the screen.</summary>
    public static void Background(SKCanvas c, int w, int h)
    {
        using (var p = Vertical(new SKRect(0, 0, w, h), Rgb(0x1E2C6E), Rgb(0x141D4E), Rgb(0x0A1030)))
        {
            c.DrawRect(0, 0, w, h, p);
        }
        // The last stop is the same colour at zero alpha, so filling the whole rectangle leaves no
        // visible edge where the glow ends.
        using (var glow = Radial(new SKPoint(w * 0.2f, h * 0.15f), w * 0.7f, WithAlpha(Rgb(0x5A4FD0), 0.35f), WithAlpha(Rgb(0x5A4FD0), 0)))
        {
            c.DrawRect(0, 0, w, h, glow);
        }
        using (var glow = Radial(new SKPoint(w * 0.85f, h * 0.7f), w * 0.8f, WithAlpha(Rgb(0x2A8FD0), 0.22f), WithAlpha(Rgb(0x2A8FD0), 0)))
        {
            c.DrawRect(0, 0, w, h, glow);
        }
    }

    public static void Dot(SKCanvas c, int size)
    {
        var m = size / 2f;
        // Fades to nothing exactly at the circle's radius, so the dot has no hard rim.
        using var p = Radial(new SKPoint(m, m), m, SKColors.White, WithAlpha(SKColors.White, 0.6f), WithAlpha(SKColors.White, 0));
        c.DrawCircle(m, m, m, p);
    }

    public static void Sparkle(SKCanvas c, int size)
    {
        var m = size / 2f;
        using (var glow = Radial(new SKPoint(m, m), m * 0.6f, WithAlpha(SKColors.White, 0.7f), WithAlpha(SKColors.White, 0)))
        {
            c.DrawCircle(m, m, m * 0.6f, glow);
        }
        // The long points reach 0.95 of the half size, just inside the picture: 45.6 of 48 for a
        // 96-pixel square.
        using var star = Star(m, m, m * 0.95f, m * 0.16f, 4);
        using var p = Fill(SKColors.White);
        c.DrawPath(star, p);
    }
}
