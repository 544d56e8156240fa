using System.Text;
using Risefall.Platform;

namespace Risefall.Tests.Fixtures;

/// <summary>One block of a board picture, with the character it was drawn with.</summary>
public sealed record PictureBlock(int Column, int Width, bool Chained, bool Special, char Letter = '\0');

/// <summary>
/// Board pictures, top row first: '.' an empty cell, a run of one character (a letter, a digit or '@') a block
/// of 1 to 5 cells, '*' after a block's characters chains it, '!' makes it special. Anything after the first
/// blank of a line is a comment. The one way tests draw a board: the fixture's builds and the play harness's
/// layouts both read it.
/// </summary>
public static class BoardText
{
    /// <summary>The rows of a picture, top row first, each with its cell count and blocks.</summary>
    public static List<(int Cells, List<PictureBlock> Blocks)> Parse(string picture)
    {
        var rows = new List<(int, List<PictureBlock>)>();
        foreach (var raw in picture.Split('\n'))
        {
            var line = raw.Trim();
            var blank = line.IndexOfAny([' ', '\t']);
            if (blank >= 0)
            {
                line = line[..blank];
            }
            if (line.Length == 0)
            {
                continue;
            }
            rows.Add(ParseRow(line));
        }
        return rows;
    }

    private static (int, List<PictureBlock>) ParseRow(string line)
    {
        var blocks = new List<PictureBlock>();
        var column = 0;
        var i = 0;
        while (i < line.Length)
        {
            var c = line[i];
            if (c == '.')
            {
                column++;
                i++;
                continue;
            }
            if (!char.IsLetterOrDigit(c) && c != '@')
            {
                throw new FormatException($"'{c}' does not follow a block in \"{line}\"");
            }
            var start = column;
            while (i < line.Length && line[i] == c)
            {
                column++;
                i++;
            }
            var chained = false;
            var special = false;
            while (i < line.Length && line[i] is '*' or '!')
            {
                chained |= line[i] == '*';
                special |= line[i] == '!';
                i++;
            }
            var width = column - start;
            if (width > 5)
            {
                throw new FormatException($"block wider than 5 cells in \"{line}\"");
            }
            blocks.Add(new PictureBlock(start, width, chained, special, c));
        }
        return (column, blocks);
    }

    /// <summary>The rows with <paramref name="mark"/> ('*' or '!') put after every run of <paramref name="letter"/>,
    /// to chain or make special a block of a shared picture.</summary>
    public static string[] Marked(string[] rows, char letter, char mark) =>
        rows.Select(row =>
        {
            var line = new StringBuilder();
            for (var i = 0; i < row.Length; i++)
            {
                line.Append(row[i]);
                if (row[i] == letter && (i + 1 == row.Length || row[i + 1] != letter))
                {
                    line.Append(mark);
                }
            }
            return line.ToString();
        }).ToArray();

    /// <summary>The picture as the host prints it: blocks lettered in reading order, rows padded with empty
    /// rows on top up to <paramref name="height"/>.</summary>
    public static string Normalize(string picture, int height)
    {
        var rows = Parse(picture);
        var width = rows.Count == 0 ? 0 : rows[0].Cells;
        var lines = new List<string>();
        for (var i = rows.Count; i < height; i++)
        {
            lines.Add(new string('.', width));
        }
        var next = 0;
        foreach (var (cells, blocks) in rows)
        {
            var line = new StringBuilder();
            var column = 0;
            foreach (var b in blocks)
            {
                line.Append('.', b.Column - column);
                var letter = HeadlessBoard.Letters[next++ % HeadlessBoard.Letters.Length];
                line.Append(letter, b.Width);
                if (b.Chained)
                {
                    line.Append('*');
                }
                if (b.Special)
                {
                    line.Append('!');
                }
                column = b.Column + b.Width;
            }
            line.Append('.', cells - column);
            lines.Add(line.ToString());
        }
        return string.Join('\n', lines);
    }
}
