namespace Risefall.Game.Boosters;

/// <summary>The three boosters and none. The value names are also the stored-settings keys of the stock.</summary>
public enum BoosterType
{
    NONE = 0,
    ONE_BLOCK_DESTROY = 1,
    ONE_ROW_DESTROY = 2,
    CUSTOM_MOVE_BLOCK = 3,
}
