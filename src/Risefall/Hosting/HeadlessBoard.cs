using System.Text;
using Risefall.Game.Blocks;
using Risefall.Game.Play;

namespace Risefall.Hosting;

/// <summary>
/// The board grid as text, top row first, one line per row: '.' for an empty cell, a letter per block
/// (given in reading order), and after a block's letters '*' when it is chained and '!' when it is special.
/// </summary>
public sealed class HeadlessBoard
{
    /// <summary>Letters handed to blocks in reading order; neighbours always differ.</summary>
    public const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public string ToText()
    {
        var play = PlayingController.instance;
        if (play is null)
        {
            return "";
        }
        var letters = new Dictionary<object, char>(ReferenceEqualityComparer.Instance);
        var text = new StringBuilder();
        for (var y = play.gridInGame.Count - 1; y >= 0; y--)
        {
            var row = play.gridInGame[y].gridList;
            for (var x = 0; x < row.Count; x++)
            {
                var owner = PlayingController.BlockOfBox(play.GetCell(x, y));
                if (owner is null)
                {
                    text.Append('.');
                    continue;
                }
                if (!letters.TryGetValue(owner, out var letter))
                {
                    letter = Letters[letters.Count % Letters.Length];
                    letters[owner] = letter;
                }
                text.Append(letter);
                var nextOwner = x + 1 < row.Count ? PlayingController.BlockOfBox(play.GetCell(x + 1, y)) : null;
                if (nextOwner != owner && owner.GetComponent<BlockObj>() is { } block)
                {
                    if (block.hasBlockChain)
                    {
                        text.Append('*');
                    }
                    if (block.BlockSpecial)
                    {
                        text.Append('!');
                    }
                }
            }
            if (y > 0)
            {
                text.Append('\n');
            }
        }
        return text.ToString();
    }

    public override string ToString() => ToText();
}
