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
        var boosters = BoosterController.instance;
        var stock = boosters?.hintInfors.Select(h => h.current).ToArray() ?? [0, 0, 0];
        var refills = boosters?.hintInfors.Select(h => h.adsCanGet).ToArray()
            ?? [BoosterController.maxAdsGetBoosterOneGame, BoosterController.maxAdsGetBoosterOneGame, BoosterController.maxAdsGetBoosterOneGame];
        return new SavedGame
        {
            Board8x8 = PopupController.isBoard8x8,
            Score = currentScore,
            Combo = comboBlockLine,
            ComboMoves = prevComboScore,
            AdBreakScore = currentAdBreakScore,
            SecondChanceUsed = PopupController.instance?.secondChance ?? false,
            BoosterStock = stock,
            RefillsLeft = refills,
            Rows = rows,
            Record = SnapshotRecord()?.ToText(),
            RulesState = BlockController.instance?.rules.State ?? 0,
        };
    }

    /// <summary>
    /// Whether what the save holds besides the blocks differs from the game now. At rest the blocks move
    /// only through a turn, which ends at the next rest; the boosters' stock and refills change with a
    /// refill ad while the board stays at rest. Allocates nothing: it runs every frame at rest.
    /// </summary>
    public bool DiffersFrom(SavedGame saved)
    {
        if (saved.Board8x8 != PopupController.isBoard8x8 || saved.Score != currentScore || saved.Combo != comboBlockLine
            || saved.ComboMoves != prevComboScore || saved.AdBreakScore != currentAdBreakScore
            || saved.SecondChanceUsed != (PopupController.instance?.secondChance ?? false))
        {
            return true;
        }
        if (BoosterController.instance is not { } boosters)
        {
            return false;
        }
        for (var i = 0; i < boosters.hintInfors.Count && i < saved.BoosterStock.Length; i++)
        {
            var h = boosters.hintInfors[i];
            if (h.current != saved.BoosterStock[i] || h.adsCanGet != saved.RefillsLeft[i])
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Puts a saved game on the board, which the screen flow has set up for its size: the blocks, the
    /// waiting row, the score, the combo, the booster stock and the refills left, at rest and in PLAY.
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
        BoosterController.instance?.KeepStock(save.BoosterStock, save.RefillsLeft);

        blockState = BlockState.NONE;
        finishStateInBoard = true;
        customPositionBooster = false;
        VisibleWarningArea(HasObjLimitHeight(2));
        TutorialManager.instance?.VisibleButton(true);
        currentGameState = GameState.PLAY;
    }
}
