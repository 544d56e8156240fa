using System.Numerics;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Game.Blocks;

/// <summary>The five fixed rows of the first game's tutorial.</summary>
public partial class BlockController
{
    private List<BlockObj> CreateTutorialRow(int index)
    {
        // (column, width) of each block; the guided one carries its hand target and wait.
        var slots = new Dictionary<int, BlockSlotDetail>();
        var types = new List<int>();
        void Add(int column, int width, Vector3? target = null, float wait = 1f)
        {
            // The key is the next free index, which keeps slots and types in step; giving a target
            // is what marks a block as guided.
            slots[slots.Count] = new BlockSlotDetail
            {
                startIndex = column,
                length = width,
                blockTutorial = target is not null,
                positionTutorial = target ?? Vector3.Zero,
                waitTimeTutorial = wait,
            };
            types.Add(width - 1);
        }

        // The extra block covers columns 8 and 9, which an 8-column board lacks.
        var large = !PopupController.isBoard8x8;
        switch (index)
        {
            case 0:
                Add(0, 2);
                Add(3, 3, new Vector3(7, 1, 0), 1.5f);
                break;
            case 1:
                Engine.Log.Debug("Line 2");
                Add(0, 2);
                Add(2, 3);
                if (large)
                {
                    Add(8, 2);
                }
                break;
            case 2:
                Add(6, 2, new Vector3(3, 2, 0), 8f);
                break;
            case 3:
                Add(0, 3);
                Add(5, 3);
                if (large)
                {
                    Add(8, 2);
                }
                break;
            // Reached with index 4, since CreateLine passes only 0 to 4.
            default:
                Add(2, 2);
                Add(4, 4);
                if (large)
                {
                    Add(8, 2);
                }
                break;
        }
        return CreateBlockLineTutorial(slots, types);
    }

    /// <summary>Makes one fixed row: never chained, never special; only the guided blocks may move.</summary>
    public List<BlockObj> CreateBlockLineTutorial(Dictionary<int, BlockSlotDetail> blocksSlot, List<int> blocksType)
    {
        var answer = new List<BlockObj>();
        for (var k = 0; blocksSlot.TryGetValue(k, out var slot); k++)
        {
            var t = blocksType[k];
            var go = PrefabManager.instance.blocks[t].Instantiate(Engine, new Vector3(slot.startIndex, startYPlaceBlock, 0));
            var block = go.GetComponent<BlockObj>()!;
            block.Initialize(false);
            if (slot.blockTutorial)
            {
                TutorialManager.instance?.blockObjs.Add(block);
                TutorialManager.instance?.positionTo.Add(slot.positionTutorial);
                block.canMoveBlock = true;
            }
            go.Transform.SetParent(blockContainer, keepWorld: false);
            if (t < 4 || gridWidth != 8)
            {
                var sprites = SpritesOf(t);
                var id = rules.RangeInclusive(0, sprites.Count - 2);
                block.SetBlockImage(sprites[id]);
                block.colorID = id;
            }
            var p = go.Transform.Position;
            go.Transform.Position = new Vector3(p.X, startYPlaceBlock, p.Z);
            answer.Add(block);
        }
        return answer;
    }

    /// <summary>The next game begins with the tutorial's guided moves and fixed rows, or without them (a replay
    /// of a record, which says which); the guide starts from its first step.</summary>
    public void BeginTutorial(bool on)
    {
        tutorial = on;
        Tutorial_step_2 = false;
        countLineTutorial = 0;
        if (TutorialManager.instance is { } guide)
        {
            guide.Reset();
            guide.countTutorial = 0;
            guide.blockObjs.Clear();
            guide.positionTo.Clear();
        }
    }

    /// <summary>Ends the tutorial for this and later launches; the caller has cleared <see cref="tutorial"/>.</summary>
    public void FinishTutorial()
    {
        // Awake starts the tutorial only while this reads 0.
        Engine.Settings.SetInt(KeyTutorial, 1);
        // Walks the whole registry, because GetBlockInBoard would leave out blocks still below the
        // board, and those would stay locked.
        foreach (var block in blocksInBoard)
        {
            block.canMoveBlock = true;
        }
        // Passes true only if the caller cleared the flag beforehand.
        TutorialManager.instance?.VisibleButton(!tutorial);
    }
}
