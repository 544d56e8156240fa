using System.Numerics;

namespace Risefall.Game.Screens;

/// <summary>
/// The geometry of the landscape layout: the board in the middle taking the height over the banner's room,
/// a column of controls on each side. Canvas units are those of a canvas 1920 units tall (the canvases
/// match the screen's height in landscape); one cell is one world unit. <see cref="ColumnX"/> is how far each
/// column's centre stands from the screen's centre, in canvas units.
/// </summary>
public readonly record struct LandscapeFit(Vector2 CameraPosition, float OrthographicSize, float ColumnX)
{
    /// <summary>Canvas height in landscape, whatever the screen's pixels.</summary>
    public const float CanvasHeight = 1920;

    /// <summary>Room each side column needs beside the board; a screen too narrow for it gets a smaller board.</summary>
    public const float ColumnRoom = 520;

    /// <summary>How far from the board's edge a column's centre may go on a very wide screen.</summary>
    public const float FarthestColumn = 420;

    // The board's frame and the waiting row below it, in cells around the cells' own span.
    private const float FrameSide = 0.4f;
    private const float WaitingRowBottom = -2.3f;
    private const float FrameTop = -0.1f;
    private const float MarginTop = 0.4f;
    private const float MarginBottom = 0.2f;

    /// <summary>True when the screen gets the landscape layout: wider than it is tall.</summary>
    public static bool IsLandscape(int width, int height) => width > height && height > 0;

    /// <summary>The fit for a screen of <paramref name="width"/> x <paramref name="height"/> pixels, a board of
    /// <paramref name="columns"/> x <paramref name="rows"/> cells and <paramref name="bannerRoom"/> canvas units
    /// kept free at the bottom.</summary>
    public static LandscapeFit For(int width, int height, int columns, int rows, float bannerRoom)
    {
        var canvasWidth = CanvasHeight * width / Math.Max(1, height);
        var boardWidth = columns + 2 * FrameSide;
        var boardHeight = rows + FrameTop - WaitingRowBottom;
        var band = CanvasHeight - bannerRoom;
        // Cells per canvas unit: the board takes the height unless the columns beside it would not fit.
        var byHeight = (boardHeight + MarginTop + MarginBottom) / band;
        var free = canvasWidth - 2 * ColumnRoom;
        var byWidth = free > 1 ? boardWidth / free : float.MaxValue;
        var cellsPerUnit = MathF.Max(byHeight, byWidth);
        var orthographic = CanvasHeight / 2 * cellsPerUnit;
        // The board's centre at the centre of the band over the banner room.
        var boardCentre = new Vector2((columns - 1) / 2f, (WaitingRowBottom + rows + FrameTop) / 2);
        var lift = bannerRoom / 2 * cellsPerUnit;
        var half = boardWidth / 2 / cellsPerUnit;
        var column = half + MathF.Min((canvasWidth / 2 - half) / 2, FarthestColumn);
        return new LandscapeFit(boardCentre - new Vector2(0, lift), orthographic, column);
    }
}
