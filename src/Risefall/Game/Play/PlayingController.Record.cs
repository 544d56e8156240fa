using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Social;

namespace Risefall.Game.Play;

// The figures of the game in progress that a finished game is recorded with.
public partial class PlayingController
{
    /// <summary>Full rows cleared in this game, booster clears of a row included.</summary>
    public int rowsClearedInGame;

    /// <summary>The highest combo multiplier that scored in this game.</summary>
    public int bestComboInGame;

    private double gameStartedAt;

    /// <summary>The seed of the game in progress: with its moves it gives the game's rows.</summary>
    public int gameSeed;

    /// <summary>The day's board when this game is the day's game (<see cref="Daily"/>), else null.</summary>
    public string? dailyBoard;

    /// <summary>The seed the next new game takes instead of one drawn from the launch's source (the daily
    /// board's, a replay's); used once.</summary>
    public int? nextGameSeed;

    /// <summary>A new game's seed: drawn from the launch's source, so a launch seed gives the same games in
    /// turn, unless one was asked for. The row maker draws from this game's stream alone.</summary>
    private void BeginGameStream()
    {
        dailyBoard = null;
        if (nextGameSeed is null && PopupController.instance is { dailyMode: true })
        {
            // Each try takes the day it begins on: a try after midnight is the new day's game.
            var day = Daily.Today(Engine.App.UtcNow());
            dailyBoard = Daily.BoardOf(day);
            gameSeed = Daily.SeedOf(day);
        }
        else
        {
            gameSeed = nextGameSeed ?? Engine.Random.NextSeed();
        }
        nextGameSeed = null;
        var blocks = BlockController.instance;
        if (blocks is not null)
        {
            blocks.rules = new GameRandom(gameSeed);
        }
        record = new PlayRecord
        {
            Board8x8 = PopupController.isBoard8x8,
            Tutorial = blocks is { tutorial: true },
            Seed = gameSeed,
            StartStock = BoosterController.instance?.hintInfors.Select(h => h.current).ToArray() ?? [0, 0, 0],
        };
    }

    /// <summary>The record of the game in progress: its seed and every action so far; null for a game kept
    /// without one.</summary>
    public PlayRecord? record;

    /// <summary>Adds what the player did to the game's record.</summary>
    public void RecordAction(PlayAction action) => record?.Add(action);

    /// <summary>The record of the game that has just ended, with its final figures.</summary>
    public PlayRecord? FinishRecord() => SnapshotRecord();

    private PlayRecord? SnapshotRecord()
    {
        if (record is null)
        {
            return null;
        }
        record.Score = currentScore;
        record.Rows = rowsClearedInGame;
        record.BestCombo = bestComboInGame;
        return record;
    }

    /// <summary>A kept game goes on with its seed, its stream where it stood and its record; one kept without
    /// a record (or with a damaged one) goes on unrecorded.</summary>
    private void ContinueRecord(SavedGame save)
    {
        record = null;
        if (save.Record is null)
        {
            return;
        }
        try
        {
            record = PlayRecord.FromText(save.Record);
        }
        catch (PlayRecordException e)
        {
            Engine.Log.Warning($"The kept game's record cannot be read ({e.Message}); the game goes on unrecorded");
            return;
        }
        gameSeed = record.Seed;
        // A kept try of the day's game (of today or of the day before) is still that day's.
        var today = Daily.Today(Engine.App.UtcNow());
        dailyBoard = record.Board8x8 && (gameSeed == Daily.SeedOf(today) || gameSeed == Daily.SeedOf(today.AddDays(-1)))
            ? Daily.BoardOf(gameSeed == Daily.SeedOf(today) ? today : today.AddDays(-1))
            : null;
        rowsClearedInGame = record.Rows;
        bestComboInGame = record.BestCombo;
        if (BlockController.instance is { } blocks)
        {
            blocks.rules = new GameRandom(gameSeed) { State = save.RulesState };
        }
    }

    /// <summary>Game time (pauses excluded) since the game started.</summary>
    public double GameSeconds => Clock.Time - gameStartedAt;

    private void ResetRecord()
    {
        rowsClearedInGame = 0;
        bestComboInGame = 0;
        turnsInGame = 0;
        gameStartedAt = Clock.Time;
    }
}
