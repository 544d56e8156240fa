using System.Numerics;
using Risefall.Content.Art;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.UI;

namespace Risefall.Content;

/// <summary>Objects that several parts of the scene refer to.</summary>
public sealed class SceneRefs
{
    public required Camera Camera { get; init; }

    /// <summary>The canvas of the play screen and its controls.</summary>
    public required GameObject Canvas { get; init; }

    /// <summary>A canvas above the play screen for popups.</summary>
    public required GameObject PopupCanvas { get; init; }

    /// <summary>The small board's cell background, set by the board builder; hidden until a game on it starts.</summary>
    public GameObject? Board8x8 { get; set; }

    /// <summary>The large board's cell background, set by the board builder.</summary>
    public GameObject? Board10x10 { get; set; }
}

/// <summary>Builds the game's scene: camera, canvases and every controller. Both hosts call this.
/// Each area of the game adds its objects in its own builder, in this order.</summary>
public static class GameScene
{
    /// <summary>Base zoom of the board camera: 2 × this many cells across a phone-shaped screen. With the
    /// camera at <see cref="CameraOrigin"/>, the board, its waiting row, the score bar and the booster bar
    /// (over the banner room) all fit every portrait shape from 9:16 to 9:21, on both boards.</summary>
    public const float SizeCamera = 5.6f;

    /// <summary>Where the camera stands for the small board; the large board moves it by (1, 0.7).</summary>
    public static readonly Vector3 CameraOrigin = new(3.5f, 3.125f, -10f);

    /// <summary>The backdrop behind the board: large enough to fill the view of both boards at any portrait shape.</summary>
    public static readonly Vector2 BackgroundSize = new(18, 32);

    public const string BackgroundName = "Background";

    /// <param name="systemLanguage">The system's language, from which the first start takes the game's.</param>
    public static SceneRefs Build(Engine engine, System.Globalization.CultureInfo systemLanguage)
    {
        // Before anything is built: every builder writes its texts in this language.
        Language.Start(engine, systemLanguage);
        TextSize.Load(engine);
        engine.Ui.SmallestFontSize = Screens.UiKit.SmallestText;
        // The screen watcher first: the camera fit registers with it before its first frame.
        new GameObject(engine, "MultipleWindow").AddComponent<MultipleWindow>();

        var cameraObject = new GameObject(engine, "Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = CameraOrigin;
        camera.OrthographicSize = 10f;
        engine.MainCamera = camera;

        var refs = new SceneRefs
        {
            Camera = camera,
            Canvas = MakeCanvas(engine, "Canvas", 0),
            PopupCanvas = MakeCanvas(engine, "PopupCanvas", 10),
        };
        var background = new GameObject(engine, BackgroundName);
        background.Transform.Position = CameraOrigin with { Z = 0 };
        var backdrop = background.AddComponent<SpriteRenderer>();
        backdrop.Sprite = GameArt.Background;
        backdrop.DrawSize = BackgroundSize;
        backdrop.SortingOrder = -20;

        var fit = cameraObject.AddComponent<CameraSize>();
        fit.cameraObj = camera;
        fit.backGround = background;
        fit.sizeCamera = SizeCamera;
        fit.bannerRoom = Screens.PlayHud.BannerRoom;
        // Before the play screen is built: its builder places the controls for landscape.
        var layout = new GameObject(engine, Screens.ScreenNames.ScreenLayout).AddComponent<ScreenLayout>();
        layout.cameraFit = fit;
        layout.backdrop = backdrop;

        BoardScene.Build(engine, refs);
        PlayLoopScene.Build(engine, refs);
        ScreensScene.Build(engine, refs);
        Tutorial.TutorialScene.Build(engine, refs);
        // Every control lifts under the pointer and sinks when pressed.
        foreach (var button in engine.AllComponents<Button>().ToList())
        {
            if (button.GameObject.GetComponent<Risefall.UI.ButtonFeel>() is null)
            {
                button.GameObject.AddComponent<Risefall.UI.ButtonFeel>();
            }
        }
        return refs;
    }

    private static GameObject MakeCanvas(Engine engine, string name, int order)
    {
        var go = new GameObject(engine, name);
        go.AddComponent<Canvas>().SortingOrder = order;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }
}
