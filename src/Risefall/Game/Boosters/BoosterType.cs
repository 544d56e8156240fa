namespace Risefall.Game.Boosters;

/// <summary>The boosters. The value names are also the stored-settings keys of the booster stock.</summary>
public enum BoosterType
{
    NONE,
    ONE_BLOCK_DESTROY,
    ONE_ROW_DESTROY,
    CUSTOM_MOVE_BLOCK,
}
