namespace Risefall.Game.Play;

/// <summary>What the player may do.</summary>
public enum GameState : byte
{
    /// <summary>No game is running: before the first game, while a game is being built, in the main menu.</summary>
    NONE = 0,

    /// <summary>A game runs but the player must wait: the turn cycle is busy, the game is paused or has ended.</summary>
    WATING = 1,

    /// <summary>The board is at rest; the player may pick up a block or use a booster.</summary>
    PLAY = 2,

    /// <summary>The game is being left (restart or main menu); row pushes are refused.</summary>
    OTHER_SCREEN = 3,
}
