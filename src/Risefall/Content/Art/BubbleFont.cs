/*
 * Turns short texts into Skia paths from a built-in table of letter strokes and paints them as
 * thick, outlined letters. Path looks up each character, scales its strokes and places them side
 * by side, using Measure to centre the line; Draw then strokes that one path several times, from
 * shadow to gloss. The table is the limit on what can be written: a character missing from it
 * makes Measure and Path throw, and Has lets a caller test for that first. Nothing changes after
 * the table is built.
 */
using SkiaSharp;

namespace Risefall.Content.Art;

/// <summary>
/// A small stroked letter set for the titles painted into pictures. Drawing it ourselves keeps the
/// pictures the same on every machine, with no font files needed. Glyphs live in a 4 x 6 box, y down.
/// </summary>
internal static class BubbleFont
{
    private const float GlyphHeight = 6f;
    /// <summary>
    /// Added after each glyph, in glyph units. Draw's letter bodies are 0.26 of the height thick,
    /// or 1.56 units, so neighbouring bodies keep a gap of about 0.34.
    /// </summary>
    private const float Spacing = 1.9f;

    private static readonly Dictionary<char, (string Path, float Width)> Glyphs = new()
    {
        ['A'] = ("M0 6 L2 0 L4 6 M0.8 4 L3.2 4", 4),
        ['B'] = ("M0 3 L0 0 L2.3 0 Q3.7 0 3.7 1.5 Q3.7 3 2.2 3 L0 3 L0 6 L2.5 6 Q4 6 4 4.5 Q4 3 2.2 3", 4),
        ['C'] = ("M4 0.9 Q3.3 0 2.1 0 Q0 0 0 3 Q0 6 2.1 6 Q3.3 6 4 5.1", 4),
        ['D'] = ("M0 0 L0 6 L1.7 6 Q4 6 4 3 Q4 0 1.7 0 Z", 4),
        ['E'] = ("M3.8 0 L0 0 L0 6 L3.8 6 M0 3 L3 3", 3.8f),
        ['F'] = ("M3.8 0 L0 0 L0 6 M0 3 L3 3", 3.8f),
        ['G'] = ("M4 0.9 Q3.3 0 2.1 0 Q0 0 0 3 Q0 6 2.1 6 Q4 6 4 3.6 L2.3 3.6", 4),
        ['H'] = ("M0 0 L0 6 M4 0 L4 6 M0 3 L4 3", 4),
        ['I'] = ("M0 0 L0 6", 0),
        ['K'] = ("M0 0 L0 6 M3.8 0 L0 3.8 M1.4 2.4 L4 6", 4),
        ['L'] = ("M0 0 L0 6 L3.6 6", 3.6f),
        ['M'] = ("M0 6 L0 0 L2.5 3.8 L5 0 L5 6", 5),
        ['N'] = ("M0 6 L0 0 L4 6 L4 0", 4),
        ['O'] = ("M2.1 0 Q4.2 0 4.2 3 Q4.2 6 2.1 6 Q0 6 0 3 Q0 0 2.1 0 Z", 4.2f),
        ['P'] = ("M0 6 L0 0 L2.3 0 Q4 0 4 1.75 Q4 3.5 2.3 3.5 L0 3.5", 4),
        ['R'] = ("M0 6 L0 0 L2.3 0 Q4 0 4 1.75 Q4 3.5 2.3 3.5 L0 3.5 M2.2 3.5 L4 6", 4),
        ['S'] = ("M3.9 0.9 Q3.2 0 2 0 Q0.1 0 0.1 1.6 Q0.1 3 2 3 Q4 3 4 4.5 Q4 6 2 6 Q0.7 6 0 5.1", 4),
        ['T'] = ("M0 0 L4 0 M2 0 L2 6", 4),
        ['U'] = ("M0 0 L0 4 Q0 6 2 6 Q4 6 4 4 L4 0", 4),
        ['V'] = ("M0 0 L2 6 L4 0", 4),
        ['W'] = ("M0 0 L1.2 6 L2.5 2.4 L3.8 6 L5 0", 5),
        ['X'] = ("M0 0 L4 6 M4 0 L0 6", 4),
        ['Y'] = ("M0 0 L2 3.2 L4 0 M2 3.2 L2 6", 4),
        ['Z'] = ("M0 0 L4 0 L0 6 L4 6", 4),
        ['!'] = ("M0 0 L0 3.8 M0 5.9 L0 6", 0),
        ['0'] = ("M2 0 Q4 0 4 3 Q4 6 2 6 Q0 6 0 3 Q0 0 2 0 Z", 4),
        ['1'] = ("M0.6 1.2 L2 0 L2 6", 2),
        ['2'] = ("M0.2 1.1 Q0.8 0 2 0 Q3.9 0 3.9 1.8 Q3.9 3 0 6 L4 6", 4),
        ['3'] = ("M0.2 0.8 Q1 0 2 0 Q3.8 0 3.8 1.5 Q3.8 3 2 3 Q4 3 4 4.5 Q4 6 2 6 Q0.8 6 0 5.2", 4),
        ['4'] = ("M3 6 L3 0 L0 4.2 L4 4.2", 4),
        ['5'] = ("M3.8 0 L0.5 0 L0.3 2.7 Q1 2.3 2 2.3 Q4 2.3 4 4.2 Q4 6 2 6 Q0.8 6 0 5.2", 4),
        ['6'] = ("M3.6 0.6 Q3 0 2 0 Q0 0 0 3.5 Q0 6 2 6 Q4 6 4 4.1 Q4 2.4 2 2.4 Q0.6 2.4 0 3.6", 4),
        ['7'] = ("M0 0 L4 0 L1.6 6", 4),
        ['8'] = ("M2 3 Q0.2 3 0.2 1.5 Q0.2 0 2 0 Q3.8 0 3.8 1.5 Q3.8 3 2 3 Q0 3 0 4.5 Q0 6 2 6 Q4 6 4 4.5 Q4 3 2 3 Z", 4),
        ['9'] = ("M0.4 5.4 Q1 6 2 6 Q4 6 4 2.5 Q4 0 2 0 Q0 0 0 1.9 Q0 3.6 2 3.6 Q3.4 3.6 4 2.4", 4),
        ['x'] = ("M0.3 2.4 L3.3 6 M3.3 2.4 L0.3 6", 3.6f),
        ['+'] = ("M0 3.6 L3.2 3.6 M1.6 2 L1.6 5.2", 3.2f),
        ['-'] = ("M0.3 3.3 L2.9 3.3", 3.2f),
        ['.'] = ("M0 5.9 L0 6", 0),
        [' '] = ("", 1.2f),
    };

    /// <summary>Width of a text in glyph units (letter height 6).</summary>
    public static float Measure(string text)
    {
        var w = 0f;
        foreach (var ch in text)
        {
            w += Glyphs[ch].Width + Spacing;
        }
        // Removes the spacing after the last glyph; the clamp turns the -1.9 of an empty text into
        // 0. "HI" gives 4 + 1.9 + 0 + 1.9 - 1.9 = 5.9. Stroke thickness isn't counted.
        return Math.Max(0, w - Spacing);
    }

    /// <summary>The centre line of the text's strokes, scaled so letters are <paramref name="height"/> tall,
    /// centred on (cx, cy).</summary>
    public static SKPath Path(string text, float cx, float cy, float height)
    {
        var scale = height / GlyphHeight;
        var path = new SKPath();
        var x = cx - Measure(text) * scale / 2;
        var top = cy - height / 2;
        foreach (var ch in text)
        {
            var (svg, w) = Glyphs[ch];
            // A space has no strokes to parse but still moves the pen on.
            if (svg.Length > 0)
            {
                using var glyph = SKPath.ParseSvgPathData(svg);
                glyph.Transform(SKMatrix.CreateScaleTranslation(scale, scale, x, top));
                path.AddPath(glyph);
            }
            x += (w + Spacing) * scale;
        }
        return path;
    }

    /// <summary>Chunky candy letters: a dark outline, a soft shadow, a gradient body and a light gloss.</summary>
    public static void Draw(SKCanvas canvas, string text, float cx, float cy, float height, SKColor top, SKColor bottom,
        SKColor outline)
    {
        using var path = Path(text, cx, cy, height);
        var stroke = height * 0.26f;
        var rim = height * 0.1f;
        using (var shadow = Painter.Stroke(new SKColor(0, 0, 20, 110), stroke + rim * 2))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, height * 0.05f);
            canvas.Save();
            canvas.Translate(0, height * 0.08f);
            canvas.DrawPath(path, shadow);
            canvas.Restore();
        }
        // The outline of the whole text is laid down before any body. It is 0.46 of the height
        // wide, more than the spacing, so outlines of neighbours run together; painted letter by
        // letter, they would cover the body next to them.
        using (var edge = Painter.Stroke(outline, stroke + rim * 2))
        {
            canvas.DrawPath(path, edge);
        }
        // Supplies the top and bottom of the painted letters, half a stroke beyond the centre
        // lines: a height of 100 centred on y 200 gives 137 to 263. The x values are placeholders
        // that the clip below widens.
        var bounds = new SKRect(cx - 1, cy - height / 2 - stroke / 2, cx + 1, cy + height / 2 + stroke / 2);
        using (var body = Painter.Stroke(top, stroke))
        {
            body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, bounds.Top), new SKPoint(0, bounds.Bottom),
                [top, bottom], SKShaderTileMode.Clamp);
            canvas.DrawPath(path, body);
        }
        using (var gloss = Painter.Stroke(Painter.WithAlpha(SKColors.White, 0.45f), stroke * 0.28f))
        {
            canvas.Save();
            canvas.Translate(-stroke * 0.12f, -stroke * 0.2f);
            // Keeps the gloss on the upper part of the letters. The clip is set after the shift,
            // so it moves up and left with the strokes.
            canvas.ClipRect(new SKRect(bounds.Left - 10000, bounds.Top, bounds.Right + 10000, cy - height * 0.05f));
            canvas.DrawPath(path, gloss);
            canvas.Restore();
        }
    }

    public static bool Has(char ch) => Glyphs.ContainsKey(ch);
}
