using System.Numerics;
using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>
/// Fits the board camera to the screen: the chosen board and the waiting row below it stand whole,
/// centred across, in the band between the score bar at the top and the booster bar at the bottom.
/// Fitted before the first frame, at every start of a game and whenever the screen changes size.
/// </summary>
public sealed class CameraSize : Behaviour, ISetUpWhenPlay
{
    public Camera? cameraObj;

    /// <summary>Its scale turns the reserved bands, in canvas units, into pixels.</summary>
    public Canvas? canvas;

    /// <summary>Canvas units kept free for the score bar at the top and the booster bar at the bottom.</summary>
    public float topBand = 300;
    public float bottomBand = 330;

    /// <summary>Free room around the board and its waiting row, in cells.</summary>
    public float marginSide = 0.4f;
    public float marginVertical = 0.3f;

    /// <summary>The board band never shrinks below this share of the screen, however wide it is.</summary>
    public float minBoardShare = 0.4f;

    /// <summary>Last fitted screen ratio, height / width.</summary>
    public float aspect = 1;

    /// <summary>Pixels per cell of the last fit.</summary>
    public float pixelsPerCell { get; private set; }

    // The waiting row stands at -1.5, so the bottom of what must show is its lower edge.
    private const float WaitingRowBottom = -2f;

    private int fittedWidth;
    private int fittedHeight;

    protected internal override void Start()
    {
        PopupController.instance?.AddSetUpWhenPlay(this);
        Initialize();
    }

    public void SetUp() => Initialize();

    protected internal override void Update()
    {
        if (Engine.Screen.Width != fittedWidth || Engine.Screen.Height != fittedHeight)
        {
            Initialize();
        }
    }

    /// <summary>Sets the zoom and position for the current screen and board choice.</summary>
    public void Initialize()
    {
        var screen = Engine.Screen;
        fittedWidth = screen.Width;
        fittedHeight = screen.Height;
        // A minimised window has no area; keep the last fit until it comes back.
        if (cameraObj is null || screen.Width <= 0 || screen.Height <= 0)
        {
            return;
        }
        var small = PopupController.isBoard8x8;
        var width = small ? PopupController.WIDTH_BOARD_1 : PopupController.WIDTH_BOARD_2;
        var height = small ? PopupController.HEIGHT_BOARD_1 : PopupController.HEIGHT_BOARD_2;
        var (ppu, centreY) = Fit(screen.Width, screen.Height, canvas?.ScaleFactor ?? 1f, width, height);
        aspect = MathF.Round((float)screen.Height / screen.Width, 2, MidpointRounding.ToEven);
        pixelsPerCell = ppu;
        cameraObj.OrthographicSize = screen.Height / (2f * ppu);
        var z = cameraObj.Transform.Position.Z;
        cameraObj.Transform.Position = new Vector3((width - 1) * 0.5f, centreY, z);
    }

    /// <summary>Pixels per cell and the camera's height for a screen of <paramref name="w"/> x <paramref name="h"/>
    /// pixels whose canvas has scale <paramref name="uiScale"/>.</summary>
    public (float PixelsPerCell, float CentreY) Fit(int w, int h, float uiScale, int boardWidth, int boardHeight)
    {
        var top = topBand * uiScale;
        var bottom = bottomBand * uiScale;
        var band = h - top - bottom;
        var least = h * minBoardShare;
        if (band < least)
        {
            // Too wide a screen for both bars: shrink them alike and let the board keep its share.
            var cut = (least - band) / MathF.Max(1, top + bottom);
            top -= top * cut;
            bottom -= bottom * cut;
            band = least;
        }
        var needW = boardWidth + 2 * marginSide;
        var needH = boardHeight - 0.5f - WaitingRowBottom + 2 * marginVertical;
        // Whole pixels per cell, and the camera on a whole pixel, keep the cells' edges on pixel edges.
        var ppu = MathF.Max(1, MathF.Floor(MathF.Min(w / needW, band / needH)));
        var contentMid = (boardHeight - 0.5f + WaitingRowBottom) * 0.5f;
        var bandMidFromCentre = bottom + band * 0.5f - h * 0.5f;
        var centreY = MathF.Round((contentMid - bandMidFromCentre / ppu) * ppu) / ppu;
        return (ppu, centreY);
    }
}
