namespace Risefall.Game.Play;

/// <summary>The step the turn cycle is asked to take next.</summary>
public enum BlockState : byte
{
    NONE = 0,
    MOVE_NEXT_LINE = 1,
    FALL = 2,

    /// <summary>Clear full rows, or apply the pending one-block or one-row booster.</summary>
    DELETE_LINE = 3,
    RESTART_GAME = 4,
    SECOND_CHANCE = 5,
    GAME_OVER = 6,

    /// <summary>Push the two rows of the second tutorial step.</summary>
    TUTORIAL = 7,

    /// <summary>Never requested; the turn cycle treats it like NONE.</summary>
    SHOW_GAME_OVER_POPUP = 8,
}
