using Risefall.Game.Blocks;
using Risefall.Game.Play;
using Risefall.Platform;

namespace Risefall.Tests.Fixtures;

/// <summary>
/// The grid invariant at rest: the grid has gridHeight rows of gridWidth cells; each block of the board
/// view stands on whole cells and has its box objects in exactly the cells it covers; no other cell is set.
/// </summary>
public static class GridInvariant
{
    /// <summary>Every breach, in words; empty when the invariant holds.</summary>
    public static List<string> Breaches()
    {
        var play = PlayingController.instance;
        var w = PlayingController.gridWidth;
        var h = PlayingController.gridHeight;
        var breaches = new List<string>();
        if (play.gridInGame.Count != h || play.gridInGame.Any(r => r.gridList.Count != w))
        {
            breaches.Add($"grid is not {h} rows of {w} cells");
            return breaches;
        }
        var expected = new Dictionary<(int, int), Transform>();
        foreach (var block in BlockController.instance.GetBlockInBoard)
        {
            var p = block.Transform.Position;
            if (p.X != MathF.Round(p.X) || p.Y != MathF.Round(p.Y))
            {
                breaches.Add($"{block.GameObject.Name} rests between cells at ({p.X}, {p.Y})");
                continue;
            }
            if (block.boxObjs.Count != block.blockType)
            {
                breaches.Add($"{block.GameObject.Name} has {block.boxObjs.Count} box objects for width {block.blockType}");
            }
            var x = (int)p.X;
            var y = (int)p.Y;
            for (var i = 0; i < block.boxObjs.Count; i++)
            {
                if (y >= h)
                {
                    continue;
                }
                if (x + i < 0 || x + i >= w)
                {
                    breaches.Add($"{block.GameObject.Name} reaches off the board at column {x + i}");
                    continue;
                }
                if (!expected.TryAdd((x + i, y), block.boxObjs[i].Transform))
                {
                    breaches.Add($"cell ({x + i}, {y}) is covered by two blocks");
                }
            }
        }
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var actual = play.GetCell(x, y);
                expected.TryGetValue((x, y), out var want);
                if (actual != want)
                {
                    breaches.Add($"cell ({x}, {y}) holds {Describe(actual)}, expected {Describe(want)}");
                }
            }
        }
        return breaches;
    }

    /// <summary>Fails with the breaches and the board picture when the invariant does not hold.</summary>
    public static void Check(HeadlessHost host)
    {
        var breaches = Breaches();
        if (breaches.Count > 0)
        {
            Assert.Fail("grid invariant broken:\n" + string.Join('\n', breaches) + "\n" + host.Board.ToText());
        }
    }

    private static string Describe(Transform? box) =>
        box is null ? "nothing" : $"{PlayingController.BlockOfBox(box)?.Name}/{box.GameObject.Name}";
}
