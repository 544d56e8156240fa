using Risefall.Social;

namespace Risefall.Game.Play;

/// <summary>A block on the final board, in cells from the bottom left.</summary>
public readonly record struct BlockAt(int X, int Y, int Width, int ColorId, bool Chained, bool Special);

/// <summary>The board as the game ended, for the score card.</summary>
public sealed record BoardSnapshot(int Width, int Height, IReadOnlyList<BlockAt> Blocks);

/// <summary>
/// A game as it ended, handed over once by the play loop (<see cref="PlayingController.Finish"/>): the figures
/// the leaderboards record with its replay record (<see cref="Game"/>), the final board and the moves played. Whatever reads a
/// finished game (the record, the server, the score card) reads this value, not the play loop's fields.
/// </summary>
public sealed record EndedGame(FinishedGame Game, BoardSnapshot Board, int Turns);
