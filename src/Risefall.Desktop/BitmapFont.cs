/*
 * Draws and measures text from a built-in table of glyphs, each lit cell being one small
 * rectangle. The table is parsed once, when the type is initialised, into a dictionary that
 * drawing and glyph lookups share and that nothing changes afterwards. Measure and Draw both scale
 * from the cell height and split text at line feeds in the same way, so a change to spacing or
 * line handling in one has to be made in the other.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Risefall.Desktop;

/// <summary>A 5x7 block font drawn with rectangles: the last resort when no font file can be found,
/// so the game still starts and stays readable. Lower case is drawn as upper case.</summary>
internal static class BitmapFont
{
    private const int Columns = 5;
    private const int Rows = 7;

    /// <summary>Cell height in font units: the glyph rows plus a row of space above and below.</summary>
    private const float CellHeight = Rows + 2;

    /// <summary>Advance in font units: the glyph columns plus one of spacing.</summary>
    private const float Advance = Columns + 1;

    /// <summary>
    /// Keys are upper-case characters, because lookups convert the character first; a lower-case
    /// key added to the table would never be found.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = Build();

    /// <summary>
    /// True for a space, which has a blank glyph, and false for a character that Draw would replace
    /// with the question mark.
    /// </summary>
    public static bool HasGlyph(char c) => Glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>
    /// The pixel size is the height of a whole line, not of a letter: at 18 a unit is 2 pixels, so
    /// a capital is 14 pixels high with 2 pixels of space above and below.
    /// </summary>
    public static Vector2 Measure(string text, float pixelSize)
    {
        var unit = pixelSize / CellHeight;
        var lines = text.Split('\n');
        // Split returns at least one entry, even for empty text, so Max has something to work on.
        var longest = lines.Max(l => l.Length);
        // The spacing after the last character is not counted: three characters take 3 * 6 - 1 =
        // 17 units. An empty text would give -1, hence the clamp to 0, but it still has the height
        // of one line.
        return new Vector2(Math.Max(0, longest * Advance - 1) * unit, lines.Length * CellHeight * unit);
    }

    public static void Draw(DrawList batch, Texture2D white, string text, Vector2 topLeft, float pixelSize, Color color)
    {
        var unit = pixelSize / CellHeight;
        // Starts one unit down to leave the blank row at the top of the cell.
        var y = topLeft.Y + unit;
        foreach (var line in text.Split('\n'))
        {
            var x = topLeft.X;
            foreach (var ch in line)
            {
                // A character without a glyph is drawn as a question mark, so missing characters
                // show up in the text instead of vanishing.
                if (Glyphs.TryGetValue(char.ToUpperInvariant(ch), out var rows) || Glyphs.TryGetValue('?', out rows))
                {
                    for (var r = 0; r < Rows; r++)
                    {
                        for (var c = 0; c < Columns; c++)
                        {
                            if (rows[r][c] == '#')
                            {
                                batch.Draw(white, new Vector2(x + c * unit, y + r * unit), null, color, 0, Vector2.Zero, new Vector2(unit, unit));
                            }
                        }
                    }
                }
                // Moves on for every character, drawn or not, which keeps the width in step with
                // Measure.
                x += Advance * unit;
            }
            y += CellHeight * unit;
        }
    }

    private static Dictionary<char, string[]> Build()
    {
        // Seven rows of five columns per glyph, '#' lit.
        const string table = """
            0 .###. #...# #..## #.#.# ##..# #...# .###.
            1 ..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###.
            2 .###. #...# ....# ...#. ..#.. .#... #####
            3 ####. ....# ....# .###. ....# ....# ####.
            4 ...#. ..##. .#.#. #..#. ##### ...#. ...#.
            5 ##### #.... ####. ....# ....# #...# .###.
            6 .###. #.... #.... ####. #...# #...# .###.
            7 ##### ....# ...#. ..#.. .#... .#... .#...
            8 .###. #...# #...# .###. #...# #...# .###.
            9 .###. #...# #...# .#### ....# ....# .###.
            A .###. #...# #...# ##### #...# #...# #...#
            B ####. #...# #...# ####. #...# #...# ####.
            C .###. #...# #.... #.... #.... #...# .###.
            D ####. #...# #...# #...# #...# #...# ####.
            E ##### #.... #.... ####. #.... #.... #####
            F ##### #.... #.... ####. #.... #.... #....
            G .###. #...# #.... #.### #...# #...# .####
            H #...# #...# #...# ##### #...# #...# #...#
            I .###. ..#.. ..#.. ..#.. ..#.. ..#.. .###.
            J ..### ...#. ...#. ...#. ...#. #..#. .##..
            K #...# #..#. #.#.. ##... #.#.. #..#. #...#
            L #.... #.... #.... #.... #.... #.... #####
            M #...# ##.## #.#.# #.#.# #...# #...# #...#
            N #...# ##..# #.#.# #..## #...# #...# #...#
            O .###. #...# #...# #...# #...# #...# .###.
            P ####. #...# #...# ####. #.... #.... #....
            Q .###. #...# #...# #...# #.#.# #..#. .##.#
            R ####. #...# #...# ####. #.#.. #..#. #...#
            S .#### #.... #.... .###. ....# ....# ####.
            T ##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#..
            U #...# #...# #...# #...# #...# #...# .###.
            V #...# #...# #...# #...# #...# .#.#. ..#..
            W #...# #...# #...# #.#.# #.#.# #.#.# .#.#.
            X #...# #...# .#.#. ..#.. .#.#. #...# #...#
            Y #...# #...# .#.#. ..#.. ..#.. ..#.. ..#..
            Z ##### ....# ...#. ..#.. .#... #.... #####
            . ..... ..... ..... ..... ..... .##.. .##..
            , ..... ..... ..... ..... .##.. ..#.. .#...
            : ..... .##.. .##.. ..... .##.. .##.. .....
            ! ..#.. ..#.. ..#.. ..#.. ..#.. ..... ..#..
            ? .###. #...# ....# ...#. ..#.. ..... ..#..
            - ..... ..... ..... ##### ..... ..... .....
            + ..... ..#.. ..#.. ##### ..#.. ..#.. .....
            / ....# ....# ...#. ..#.. .#... #.... #....
            % ##..# ##..# ...#. ..#.. .#... #..## #..##
            ' ..#.. ..#.. .#... ..... ..... ..... .....
            ( ...#. ..#.. .#... .#... .#... ..#.. ...#.
            ) .#... ..#.. ...#. ...#. ...#. ..#.. .#...
            * ..... #.#.# .###. ##### .###. #.#.# .....
            = ..... ..... ##### ..... ##### ..... .....
            < ...#. ..#.. .#... #.... .#... ..#.. ...#.
            > .#... ..#.. ...#. ....# ...#. ..#.. .#...
            _ ..... ..... ..... ..... ..... ..... #####
            # .#.#. .#.#. ##### .#.#. ##### .#.#. .#.#.
            """;
        // The space is added by hand because the table is split at spaces, so it could not be a
        // key there.
        var glyphs = new Dictionary<char, string[]> { [' '] = Enumerable.Repeat(".....", Rows).ToArray() };
        // Trimming also drops a carriage return, which the literal contains if the source is saved
        // with Windows line ends.
        foreach (var line in table.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var rows = parts.Skip(1).ToArray();
            // Draw indexes seven rows of five columns without checking, so a malformed glyph has
            // to be stopped here.
            if (rows.Length != Rows || rows.Any(r => r.Length != Columns || r.Any(c => c is not ('#' or '.'))))
            {
                // Thrown during type initialisation, so callers see it wrapped in a
                // TypeInitializationException at the first use of the font.
                throw new InvalidOperationException($"Glyph '{parts[0]}' is not {Columns}x{Rows}.");
            }
            // Only the first character of the key counts, and a repeated key replaces the earlier
            // glyph.
            glyphs[parts[0][0]] = rows;
        }
        return glyphs;
    }
}
