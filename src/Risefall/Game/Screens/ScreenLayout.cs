using System.Numerics;
using Risefall.Game.Play;
using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>
/// Chooses the layout by the screen's shape and keeps it: portrait (as built) when the screen is at least as
/// tall as it is wide, landscape when it is wider. In landscape the canvases match the screen's height, the
/// play screen's controls stand in a column on each side of the board (<see cref="LandscapeFit"/>) and the
/// backdrop is widened. The switch only moves rectangles, the camera and the backdrop: a drag, a popup or
/// the focus carry on across it.
/// </summary>
public sealed class ScreenLayout : Behaviour
{
    public static ScreenLayout? instance;

    public CameraSize? cameraFit;
    public SpriteRenderer? backdrop;

    /// <summary>True while the landscape layout is shown.</summary>
    public bool isLandscape;

    /// <summary>Told with the new value whenever the layout switches.</summary>
    public event Action<bool>? LayoutChanged;

    private readonly List<Placement> placements = new();
    private readonly List<(RectTransform Rect, int Side)> columns = new();
    private readonly List<(Canvas Canvas, float Match)> canvases = new();
    private Vector2? portraitBackdrop;
    private (int Width, int Height, int Columns, int Rows) fitted = (-1, -1, -1, -1);

    /// <summary>A control of the play screen in a column: where it stands in portrait (as built) and in
    /// landscape (its offset from the column's centre).</summary>
    private sealed record Placement(RectTransform Rect, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Position, Vector2 Offset);

    protected internal override void Awake() => instance = this;

    /// <summary>A column of controls: in portrait it covers its parent (the play screen's bar) and changes
    /// nothing; in landscape it stands on <paramref name="side"/> of the board (-1 left, 1 right).</summary>
    public void AddColumn(RectTransform column, int side) => columns.Add((column, side));

    /// <summary>Puts <paramref name="rect"/>, a child of a column, at <paramref name="offset"/> from the column's
    /// centre in landscape; portrait keeps it as it is now.</summary>
    public void Place(RectTransform rect, Vector2 offset) =>
        placements.Add(new Placement(rect, rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, offset));

    protected internal override void Start()
    {
        var all = Engine.ComponentsOf<Canvas>();
        for (var i = 0; i < all.Count; i++)
        {
            canvases.Add((all[i], all[i].MatchWidthOrHeight));
        }
        if (backdrop is not null)
        {
            portraitBackdrop = backdrop.DrawSize;
        }
        Apply();
    }

    protected internal override void Update()
    {
        var screen = Engine.Screen;
        if ((screen.Width, screen.Height, PlayingController.gridWidth, PlayingController.gridHeight) != fitted)
        {
            Apply();
        }
    }

    /// <summary>Lays the screen out for its present shape and the board's size.</summary>
    public void Apply()
    {
        var screen = Engine.Screen;
        fitted = (screen.Width, screen.Height, PlayingController.gridWidth, PlayingController.gridHeight);
        if (screen.Width <= 0 || screen.Height <= 0)
        {
            // A minimised window keeps its layout.
            return;
        }
        var landscape = LandscapeFit.IsLandscape(screen.Width, screen.Height);
        var switched = landscape != isLandscape;
        isLandscape = landscape;
        for (var i = 0; i < canvases.Count; i++)
        {
            canvases[i].Canvas.MatchWidthOrHeight = landscape ? 1 : canvases[i].Match;
        }
        cameraFit?.Initialize();
        var fit = LandscapeFit.For(screen.Width, screen.Height, PlayingController.gridWidth, PlayingController.gridHeight, cameraFit?.bannerRoom ?? 0);
        for (var i = 0; i < columns.Count; i++)
        {
            var (rect, side) = columns[i];
            if (landscape)
            {
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
                rect.AnchoredPosition = new Vector2(side * fit.ColumnX, 0);
                rect.SizeDelta = new Vector2(LandscapeFit.ColumnRoom, LandscapeFit.CanvasHeight - (cameraFit?.bannerRoom ?? 0));
            }
            else
            {
                rect.Stretch();
            }
        }
        for (var i = 0; i < placements.Count; i++)
        {
            var p = placements[i];
            if (landscape)
            {
                p.Rect.AnchorMin = p.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
                p.Rect.AnchoredPosition = p.Offset;
            }
            else
            {
                p.Rect.AnchorMin = p.AnchorMin;
                p.Rect.AnchorMax = p.AnchorMax;
                p.Rect.AnchoredPosition = p.Position;
            }
        }
        if (backdrop is not null)
        {
            // Wide enough for the widest landscape view; the backdrop's picture is a soft gradient, so
            // stretching it across does not show.
            var visibleWidth = 2 * fit.OrthographicSize * screen.Width / screen.Height;
            var size = portraitBackdrop ?? Vector2.One;
            backdrop.DrawSize = landscape ? new Vector2(MathF.Max(size.X, visibleWidth + 2), size.Y) : portraitBackdrop;
        }
        if (switched)
        {
            Engine.Log.Info(landscape ? "Layout: landscape" : "Layout: portrait");
            LayoutChanged?.Invoke(landscape);
        }
    }

    [ResetStatics]
    internal static void ResetStatics() => instance = null;
}
