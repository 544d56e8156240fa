/*
 * Forwards the board builder's requests to the static GameArt and keeps no state of its own, so
 * which sprite comes back, and how long it lives, is settled there. The single-cell picture is
 * requested with a fixed argument.
 */
using Risefall.Content.Board;
using Risefall.Platform;

namespace Risefall.Content.Art;

/// <summary>The board's pictures from <see cref="GameArt"/>, in the shape the board builder asks for.</summary>
public sealed class GameBoardArt : IBoardArt
{
    public int ColorCount => GameArt.ColorCount;

    public Sprite Block(int width, int colorId) => GameArt.Block(width, colorId);

    public Sprite SpecialBlock(int width) => GameArt.SpecialBlock(width);

    public Sprite Chain(int width) => GameArt.Chain(width);

    public Sprite Outline(int width) => GameArt.TutorialOutline(width);

    public IReadOnlyList<Sprite> Cracks => GameArt.Cracks;

    public IReadOnlyList<Sprite> Pieces(int colorId) => GameArt.BreakPieces(colorId);

    public Sprite Spark => GameArt.Spark;

    public Sprite Cell => GameArt.Cell(true);

    public Sprite Plain => GameArt.Plain;
}
