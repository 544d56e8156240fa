using System.Numerics;
using Risefall.Game.Screens;
using Risefall.Platform;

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
    public static SceneRefs Build(Engine engine)
    {
        var cameraObject = new GameObject(engine, "Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(3.5f, 4f, -10f);
        camera.OrthographicSize = 10f;
        engine.MainCamera = camera;

        var refs = new SceneRefs
        {
            Camera = camera,
            Canvas = MakeCanvas(engine, "Canvas", 0),
            PopupCanvas = MakeCanvas(engine, "PopupCanvas", 10),
        };
        var fit = cameraObject.AddComponent<CameraSize>();
        fit.cameraObj = camera;
        fit.canvas = refs.Canvas.GetComponent<Canvas>();
        fit.topBand = Screens.PlayHud.TopBand;
        fit.bottomBand = Screens.PlayHud.BottomBand;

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
