using Risefall.Game.Blocks;
using Risefall.Platform;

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

    /// <summary>The seed the next new game takes instead of one drawn from the launch's source (the daily
    /// board's, a replay's); used once.</summary>
    public int? nextGameSeed;

    /// <summary>A new game's seed: drawn from the launch's source, so a launch seed gives the same games in
    /// turn, unless one was asked for. The row maker draws from this game's stream alone.</summary>
    private void BeginGameStream()
    {
        gameSeed = nextGameSeed ?? Engine.Random.NextSeed();
        nextGameSeed = null;
        if (BlockController.instance is { } blocks)
        {
            blocks.rules = new GameRandom(gameSeed);
        }
    }

    /// <summary>Game time (pauses excluded) since the game started.</summary>
    public double GameSeconds => Clock.Time - gameStartedAt;

    private void ResetRecord()
    {
        rowsClearedInGame = 0;
        bestComboInGame = 0;
        gameStartedAt = Clock.Time;
    }
}
