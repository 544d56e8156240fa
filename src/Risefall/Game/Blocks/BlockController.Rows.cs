using System.Numerics;
using Risefall.Platform;

namespace Risefall.Game.Blocks;

/// <summary>The random row maker.</summary>
public partial class BlockController
{
    /// <summary>Chained blocks appear only once the score is above this.</summary>
    public const int ChainScore = 330;

    /// <summary>The game's own stream: every draw that decides a block (its place, width, colour, chain and
    /// special) comes from it and nothing else does, so a game's seed and moves give its rows.</summary>
    public GameRandom rules = new(0);

    /// <summary>Makes the next row for the turn cycle, left to right, at <see cref="startYPlaceBlock"/>.</summary>
    public List<BlockObj> CreateLine(int score)
    {
        if (!tutorial)
        {
            return CreateBlockLine(score > ChainScore);
        }
        // Counts 0 to 4 pick the fixed rows; from 5 on, rows are random and unchained whatever the
        // score.
        var row = countLineTutorial <= 4 ? CreateTutorialRow(countLineTutorial) : CreateBlockLine(false);
        countLineTutorial++;
        return row;
    }

    /// <summary>Makes one random row: runs of blocks between single empty columns, never a full row,
    /// at most one special block.</summary>
    public List<BlockObj> CreateBlockLine(bool createBlockChain)
    {
        var random = rules;
        var w = gridWidth;
        var gaps = random.RangeInclusive(1, w == 8 ? 3 : 4);
        var slots = new Dictionary<int, BlockSlotDetail> { [0] = new BlockSlotDetail { startIndex = 0, length = 0 } };
        var current = slots[0];
        for (var i = 1; i <= w; i++)
        {
            var b = random.RangeInclusive(0, 1);
            if (gaps >= 1 && b == 1)
            {
                current = new BlockSlotDetail { startIndex = i, length = 0 };
                slots[slots.Count] = current;
                gaps--;
            }
            else
            {
                current.length++;
                if (current.length >= w)
                {
                    current.length = w - 1;
                }
            }
        }

        var specialAllowed = true;
        var answer = new List<BlockObj>();
        for (var k = 0; k < slots.Count; k++)
        {
            var slot = slots[k];
            var c = slot.startIndex;
            var previousWidth = 0;
            foreach (var t in slot.GetBlocksType(w, random))
            {
                c += previousWidth;
                previousWidth = t + 1;
                var block = MakeBlock(t, c, createBlockChain);
                var special = specialAllowed && random.Percent() <= 3f;
                var sprites = SpritesOf(t);
                int id;
                if (t <= 1 || (t == 2 && w != 8))
                {
                    id = special ? sprites.Count - 1 : random.RangeInclusive(0, sprites.Count - 2);
                }
                else
                {
                    if (t == 2)
                    {
                        special = false;
                    }
                    id = random.RangeInclusive(0, sprites.Count - 2);
                }
                block.SetBlockImage(sprites[id]);
                block.colorID = id;
                if (special)
                {
                    block.BlockSpecial = true;
                    specialAllowed = false;
                }
                var p = block.Transform.Position;
                block.Transform.Position = new Vector3(p.X, startYPlaceBlock, p.Z);
                answer.Add(block);
            }
        }
        return answer;
    }

    private BlockObj MakeBlock(int t, int column, bool createBlockChain)
    {
        var go = PrefabManager.instance.blocks[t].Instantiate(Engine, new Vector3(column, startYPlaceBlock, 0));
        var block = go.GetComponent<BlockObj>()!;
        block.Initialize(createBlockChain);
        go.Transform.SetParent(blockContainer, keepWorld: false);
        return block;
    }

    /// <summary>The picture list of blocks of width t + 1.</summary>
    public List<Sprite> SpritesOf(int t) => t switch
    {
        0 => block_1_type,
        1 => block_2_type,
        2 => block_3_type,
        3 => block_4_type,
        _ => block_5_type,
    };
}
