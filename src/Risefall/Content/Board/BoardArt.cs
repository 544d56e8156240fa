using Risefall.Platform;

namespace Risefall.Content.Board;

/// <summary>The pictures of the board and its blocks. Block pictures are one cell (one world unit) high and
/// <c>width</c> cells wide, pivot in the middle.</summary>
public interface IBoardArt
{
    /// <summary>Number of ordinary colours; colour ids run 0 to ColorCount - 1 and the special picture follows.</summary>
    int ColorCount { get; }

    Sprite Block(int width, int colorId);

    Sprite SpecialBlock(int width);

    Sprite Chain(int width);

    Sprite Outline(int width);

    /// <summary>Crack textures for a breaking block; at least two (the last is never drawn).</summary>
    IReadOnlyList<Sprite> Cracks { get; }

    /// <summary>Textures of the flying pieces of one colour id (the special id included); at least two.</summary>
    IReadOnlyList<Sprite> Pieces(int colorId);

    /// <summary>A small soft dot for sparks and blasts.</summary>
    Sprite Spark { get; }

    /// <summary>One cell of the board background.</summary>
    Sprite Cell { get; }

    /// <summary>A plain white picture for tinted areas (danger highlight, drag guide bar).</summary>
    Sprite Plain { get; }
}

public static class BoardArt
{
    /// <summary>The pictures in use.</summary>
    public static readonly IBoardArt Current = new Art.GameBoardArt();
}
