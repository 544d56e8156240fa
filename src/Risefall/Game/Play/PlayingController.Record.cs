namespace Risefall.Game.Play;

// The figures of the game in progress that a finished game is recorded with.
public partial class PlayingController
{
    /// <summary>Full rows cleared in this game, booster clears of a row included.</summary>
    public int rowsClearedInGame;

    /// <summary>The highest combo multiplier that scored in this game.</summary>
    public int bestComboInGame;

    private double gameStartedAt;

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
