namespace Risefall.Game.Screens;

/// <summary>An object set up again at every start of a game, after the board size is set.</summary>
public interface ISetUpWhenPlay
{
    void SetUp();
}
