using SkiaSharp;

namespace Risefall.Content.Art;

/// <summary>The small symbol on each block colour, so colours can be told apart without seeing hue.</summary>
public enum BlockMark
{
    Dot,
    Ring,
    Triangle,
    Diamond,
    Star,
    Bars,
    Cross,
}

/// <summary>Colours of buttons and round buttons.</summary>
public enum ButtonColor
{
    Green,
    Blue,
    Orange,
    Red,
    Purple,
    Yellow,
    Grey,
}

/// <summary>The game's colours: candy blocks over a deep blue night.</summary>
public static class Palette
{
    /// <summary>Block colours, spread in lightness as well as hue (yellow lightest, blue and purple darkest).</summary>
    internal static readonly uint[] Blocks =
    [
        0xF2404E, // red
        0xFF8A1C, // orange
        0xFFD531, // yellow
        0x3CCB5E, // green
        0x27C4E6, // cyan
        0x3A5BF0, // blue
        0xA24CEB, // purple
    ];

    internal static readonly BlockMark[] Marks =
        [BlockMark.Dot, BlockMark.Ring, BlockMark.Triangle, BlockMark.Diamond, BlockMark.Star, BlockMark.Bars, BlockMark.Cross];

    /// <summary>The special block's body and its pieces.</summary>
    internal const uint Special = 0xFFC83A;

    internal const uint Ink = 0x0B1030;

    /// <summary>What may be done: the green button's colour.</summary>
    internal const uint Allowed = 0x3CC85A;

    internal static readonly uint[] Buttons = [Allowed, 0x3A8BF0, 0xFF9A1E, 0xF2404E, 0xA24CEB, 0xFFCC2E, 0x7D8AA8];

    public static int BlockColorCount => Blocks.Length;

    public static BlockMark Mark(int colorId) => Marks[colorId];

    /// <summary>Straight RGB of a block colour (the special colour for the id after the last ordinary one).</summary>
    public static uint BlockRgb(int colorId) => colorId >= 0 && colorId < Blocks.Length ? Blocks[colorId] : Special;

    internal static SKColor Block(int colorId) => Painter.Rgb(BlockRgb(colorId));
}
