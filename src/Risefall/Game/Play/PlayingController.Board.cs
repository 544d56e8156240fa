using Risefall.Game.Blocks;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Services;

namespace Risefall.Game.Play;

/// <summary>Board queries and grid operations shared by the turn cycle, the drag input and the fall.</summary>
public partial class PlayingController
{
    public void SetUp()
    {
        blockMovePointMax = gridWidth;
        gridInGame.Clear();
        for (var y = 0; y < gridHeight; y++)
        {
            var row = new GridList();
            for (var x = 0; x < gridWidth; x++)
            {
                row.gridList.Add(null);
            }
            gridInGame.Add(row);
        }
        MoveGuide_Board_1?.GameObject.SetActive(false);
        MoveGuide_Board_2?.GameObject.SetActive(false);
        MoveGuide = PopupController.isBoard8x8 ? MoveGuide_Board_1 : MoveGuide_Board_2;
        var best = DataInGame.BestScoreOfChosenBoard;
        if (bestScoreText.Exists())
        {
            bestScoreText.Text = Risefall.Game.Screens.GameText.Number(best);
        }
        highScore = best;
        warningArea = PopupController.isBoard8x8 ? warningArea8x10 : warningArea10x12;
        currentAdBreakScore = 0;
        if (StoreReview.instance.Exists())
        {
            StoreReview.instance.TryShowRate();
        }
    }

    /// <summary>Requests the next step of the turn cycle, unless a restart is under way.</summary>
    public void SetBlockState(BlockState blockState)
    {
        if (prevUpdateBlockState)
        {
            return;
        }
        this.blockState = blockState;
    }

    /// <summary>Whether (x, y) is a cell of the current grid. A block lifted above the top row has no cell.</summary>
    public bool IsCellOnBoard(int x, int y) =>
        y >= 0 && y < gridInGame.Count && x >= 0 && x < gridInGame[y].gridList.Count;

    /// <summary>The box object on the cell, or null when the cell is empty, off the board, or its box object
    /// has been removed.</summary>
    public Transform? GetCell(int x, int y)
    {
        if (!IsCellOnBoard(x, y))
        {
            return null;
        }
        var cell = gridInGame[y].gridList[x];
        return cell.Exists() ? cell : null;
    }

    /// <summary>Sets a cell; a cell off the board is skipped.</summary>
    public void SetCell(int x, int y, Transform? box)
    {
        if (IsCellOnBoard(x, y))
        {
            gridInGame[y].gridList[x] = box;
        }
    }

    /// <summary>The block owning a cell: the box object's grandparent.</summary>
    public static GameObject? BlockOfBox(Transform? box)
    {
        var root = box.Exists() ? box.Parent?.Parent : null;
        return root.Exists() ? root.GameObject : null;
    }

    /// <summary>The blocks covering row y, each once, in the order of their leftmost cell in that row.</summary>
    public List<GameObject> GetListObjPositionY(int y)
    {
        var answer = new List<GameObject>();
        for (var x = 0; x < gridWidth; x++)
        {
            var block = BlockOfBox(GetCell(x, y));
            if (block is not null && !answer.Contains(block))
            {
                answer.Add(block);
            }
        }
        return answer;
    }

    /// <summary>Whether row <c>gridHeight</c> - height holds a block: 1 asks about the top row, 2 the row under it.</summary>
    public bool HasObjLimitHeight(int height) => !IsRowEmpty(gridHeight - height);

    /// <summary>How many rows the board lacks: 2 when it is empty, 1 when only row 0 holds blocks, else 0.</summary>
    public int GetLineWhenBoardEmpty()
    {
        for (var y = 2; y < gridHeight; y++)
        {
            if (!IsRowEmpty(y))
            {
                return 0;
            }
        }
        if (IsRowEmpty(0))
        {
            return 2;
        }
        return IsRowEmpty(1) ? 1 : 0;
    }

    private bool IsRowEmpty(int y)
    {
        for (var x = 0; x < gridWidth; x++)
        {
            if (GetCell(x, y) is not null)
            {
                return false;
            }
        }
        return true;
    }

    public void CLearAllGrid()
    {
        for (var y = 0; y < gridHeight; y++)
        {
            for (var x = 0; x < gridWidth; x++)
            {
                SetCell(x, y, null);
            }
        }
    }

    /// <summary>Rebuilds the grid from the registry's board view <paramref name="waitTime"/> seconds of game
    /// time from now; the caller waits for every movement it started to end first.</summary>
    public void UpdateAllGridInGame(float waitTime)
    {
        UI.Timer.Schedule(this, waitTime, RebuildGrid);
    }

    private void RebuildGrid()
    {
        CLearAllGrid();
        foreach (var block in BlockController.instance.GetBlockInBoard)
        {
            if (block.GameObject == selectedBlock)
            {
                // A held block keeps the cells it was picked up from until it is let go; where the pointer
                // has it now (between columns, or any row with the move booster) is no cell of its own.
                block.UpdateBoxGrid((int)originPositionBlock.X, (int)originPositionBlock.Y);
                continue;
            }
            block.UpdateBoxGrid();
        }
    }

    public void VisibleWarningArea(bool visible) => warningArea?.SetActive(visible);
}
