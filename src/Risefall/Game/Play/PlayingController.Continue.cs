using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Game.Play;

/// <summary>A game kept between launches: what a board at rest is made of, and putting it back.</summary>
public partial class PlayingController
{
    /// <summary>The game as it stands now; meant for a board at rest.</summary>
    public SavedGame CaptureGame()
    {
        var rows = new List<List<SavedBlock>>();
        foreach (var container in BlocksInGame)
        {
            var row = new List<SavedBlock>();
            foreach (var b in container.blocks)
            {
                if (!b.Exists() || b.Destroy)
                {
                    continue;
                }
                var p = b.Transform.Position;
                // Rows on the board stand on whole rows; the two below it on halves.
                var y = p.Y >= -0.25f ? MathF.Round(p.Y) : MathF.Round(p.Y - 0.5f) + 0.5f;
                row.Add(new SavedBlock((int)MathF.Round(p.X), y, b.blockType, b.colorID, b.hasBlockChain, b.BlockSpecial, b.canMoveBlock));
            }
            if (row.Count > 0)
            {
                rows.Add(row);
            }
        }
        var stock = BoosterController.instance?.hintInfors.Select(h => h.current).ToArray() ?? [0, 0, 0];
        return new SavedGame
        {
            Board8x8 = PopupController.isBoard8x8,
            Score = currentScore,
            Combo = comboBlockLine,
            ComboMoves = prevComboScore,
            AdBreakScore = currentAdBreakScore,
            SecondChanceUsed = PopupController.instance?.secondChance ?? false,
            BoosterStock = stock,
            Rows = rows,
            Record = SnapshotRecord()?.ToText(),
            RulesState = BlockController.instance?.rules.State ?? 0,
        };
    }

    /// <summary>
    /// Puts a saved game on the board, which the screen flow has set up for its size: the blocks, the
    /// waiting row, the score, the combo and the booster stock, at rest and in PLAY.
    /// </summary>
    public void RestoreGame(SavedGame save)
    {
        ClearAllDataBeginGame(newGame: false, resetScore: true);
        var maker = BlockController.instance!;
        var templates = PrefabManager.instance!;
        for (var c = 0; c < save.Rows.Count; c++)
        {
            var container = new BlockContainer();
            foreach (var s in save.Rows[c])
            {
                var go = templates.blocks[s.Width - 1].Instantiate(Engine, new Vector3(s.X, s.Y, 0), 0, maker.blockContainer);
                var block = go.GetComponent<BlockObj>()!;
                block.Initialize(false);
                block.canMoveBlock = s.Movable;
                block.hasBlockChain = s.Chained;
                block.chain?.SetActive(s.Chained);
                block.BlockSpecial = s.Special;
                block.colorID = s.Colour;
                var sprites = maker.SpritesOf(s.Width - 1);
                block.SetBlockImage(sprites[Math.Clamp(s.Colour, 0, sprites.Count - 1)]);
                block.currentY = (int)s.Y;
                block.X_InBoard = c;
                container.blocks.Add(block);
            }
            BlocksInGame.Add(container);
        }
        KeepFirstRowBelowTheBoard();
        CLearAllGrid();
        foreach (var b in maker.GetBlockInBoard)
        {
            b.UpdateBoxGrid();
        }

        ContinueRecord(save);
        currentScore = save.Score;
        DataInGame.CurrentScore = save.Score;
        comboBlockLine = save.Combo;
        prevComboScore = save.ComboMoves;
        currentAdBreakScore = save.AdBreakScore;
        highScore = Math.Max(highScore, currentScore);
        ShowScores();
        if (BoosterController.instance is { } boosters)
        {
            for (var i = 0; i < boosters.hintInfors.Count && i < save.BoosterStock.Length; i++)
            {
                boosters.hintInfors[i].current = save.BoosterStock[i];
                boosters.hintInfors[i].SaveHintInfor();
            }
            boosters.UpdateTexNumberBooster();
        }

        blockState = BlockState.NONE;
        finishStateInBoard = true;
        customPositionBooster = false;
        VisibleWarningArea(HasObjLimitHeight(2));
        TutorialManager.instance?.VisibleButton(true);
        currentGameState = GameState.PLAY;
    }
}
