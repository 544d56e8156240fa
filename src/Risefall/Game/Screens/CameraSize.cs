using System.Numerics;
using Risefall.Game.Play;
using Risefall.Platform;
using Risefall.UI;

namespace Risefall.Game.Screens;

/// <summary>
/// Sets the board camera's zoom from the screen's height-to-width ratio and the chosen board, and moves
/// the camera and the background for the large board. Fitted at every start of a game and whenever the
/// screen changes size; a screen with no area keeps the last fit. A landscape screen gets the landscape
/// layout's fit instead (<see cref="LandscapeFit"/>): the board centred, taking the height.
/// </summary>
public sealed class CameraSize : Behaviour, ISetUpWhenPlay, IWindowChangeAction
{
    public Camera? cameraObj;
    public GameObject? backGround;

    /// <summary>Base zoom: on a phone-shaped screen the camera shows 2 × this many cells across.</summary>
    public float sizeCamera = 1;

    /// <summary>Last computed screen ratio, height / width, rounded to two decimals.</summary>
    public float aspect = 1;
    public Vector3 originPosition;
    public Vector3 originBGPosition;

    /// <summary>Extra zoom for the large board: 0 on the small board, 2 on the large one.</summary>
    public float sizeCameraInBoard10x12;

    /// <summary>Canvas units kept free for the banner at the bottom of a landscape screen.</summary>
    public float bannerRoom;

    // Where the last start of a game put the camera and the background, for a return to portrait.
    private Vector3 portraitPosition;
    private Vector3 portraitBGPosition;

    protected internal override void Start()
    {
        Engine.Log.Info("CameraSize Start");
        originPosition = portraitPosition = Transform.Position;
        if (backGround is not null)
        {
            originBGPosition = portraitBGPosition = backGround.Transform.Position;
        }
        PopupController.instance?.AddSetUpWhenPlay(this);
        MultipleWindow.instance?.AddWindowChange(this);
    }

    public void SetUp()
    {
        sizeCameraInBoard10x12 = 0;
        var position = originPosition;
        var bgPosition = originBGPosition;
        if (!PopupController.isBoard8x8)
        {
            position.X += 1.0f;
            position.Y += 0.7f;
            bgPosition.X += 0.3f;
            sizeCameraInBoard10x12 = 2;
        }
        portraitPosition = position;
        portraitBGPosition = bgPosition;
        Transform.Position = position;
        if (backGround is not null)
        {
            backGround.Transform.Position = bgPosition;
        }
        Initialize();
    }

    /// <summary>Computes the zoom for the present screen.</summary>
    public void Initialize()
    {
        var screen = Engine.Screen;
        // A minimised window has no area: no ratio to take, so the last fit stays.
        if (cameraObj is null || screen.Width <= 0 || screen.Height <= 0)
        {
            return;
        }
        aspect = MathF.Round((float)screen.Height / screen.Width, 2, MidpointRounding.ToEven);
        if (LandscapeFit.IsLandscape(screen.Width, screen.Height))
        {
            var fit = LandscapeFit.For(screen.Width, screen.Height, PlayingController.gridWidth, PlayingController.gridHeight, bannerRoom);
            cameraObj.OrthographicSize = fit.OrthographicSize;
            Transform.Position = new Vector3(fit.CameraPosition, Transform.Position.Z);
            if (backGround is not null)
            {
                backGround.Transform.Position = new Vector3(fit.CameraPosition, backGround.Transform.Position.Z);
            }
            return;
        }
        Transform.Position = portraitPosition;
        if (backGround is not null)
        {
            backGround.Transform.Position = portraitBGPosition;
        }
        cameraObj.OrthographicSize = OrthographicSize(aspect, sizeCamera, sizeCameraInBoard10x12);
    }

    /// <summary>Half the visible height in cells for a screen ratio (height / width): squarer screens get
    /// more room on top of the base zoom.</summary>
    public static float OrthographicSize(float aspect, float sizeCamera, float sizeCameraInBoard10x12)
    {
        var size = sizeCamera;
        if (aspect <= 1.1f)
        {
            size = sizeCamera + aspect + 2.5f;
        }
        else if (aspect <= 1.5f)
        {
            size = sizeCamera + aspect - 0.5f;
        }
        return sizeCameraInBoard10x12 + size * aspect;
    }

    public void WindowChangeStart() => Initialize();

    public void WindowChangeUpdate()
    {
    }
}
