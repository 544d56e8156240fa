using System.Numerics;
using Risefall.Platform;

namespace Risefall.UI;

/// <summary>
/// How a button answers the pointer: it lifts a little while the pointer is over it and sinks below its
/// place while pressed, easing there in a few frames of real time (so it also moves while the game is
/// paused). Only the drawing moves (<see cref="RectTransform.DrawOffset"/>); its hit area stays put.
/// A button that does not react stays at rest.
/// </summary>
public sealed class ButtonFeel : Behaviour
{
    public const float Lift = 10f;
    public const float Sink = -8f;

    // Seconds to close most of the way to the new height.
    private const float Ease = 0.05f;

    private Button? button;
    private RectTransform? rect;

    // What the pointer is over, found once a frame for every button and the pointer's picture.
    private static long hoverFrame = -1;
    private static GameObject? hoverHit;
    private static Button? hoverButton;

    [ResetStatics]
    internal static void ResetStatics()
    {
        hoverFrame = -1;
        hoverHit = null;
        hoverButton = null;
    }

    /// <summary>The button a click at the pointer would reach this frame, if any.</summary>
    public static Button? UnderPointer(Engine engine)
    {
        Look(engine);
        return hoverButton;
    }

    /// <summary>Whether the pointer is over any UI element that takes hits this frame.</summary>
    public static bool OverUi(Engine engine)
    {
        Look(engine);
        return hoverHit is not null;
    }

    private static void Look(Engine engine)
    {
        if (hoverFrame == engine.Clock.FrameCount)
        {
            return;
        }
        hoverFrame = engine.Clock.FrameCount;
        hoverHit = engine.Ui.HitTest(engine.Input.PointerPosition);
        hoverButton = null;
        for (var t = hoverHit?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { } b)
            {
                hoverButton = b;
                break;
            }
        }
    }

    public bool Hovered { get; private set; }
    public bool Pressed { get; private set; }

    protected internal override void Awake()
    {
        button = GameObject.GetComponent<Button>();
        rect = GameObject.GetComponent<RectTransform>();
    }

    protected internal override void Update()
    {
        if (button is null || rect is null || !Engine.Presentation)
        {
            return;
        }
        var input = Engine.Input;
        var reacts = UiSystem.IsInteractable(button);
        Hovered = reacts && UnderPointer(Engine) == button;
        Pressed = Hovered && (input.PointerHeld || input.PointerPressed);
        var target = Pressed ? Sink : Hovered ? Lift : 0f;
        var y = rect.DrawOffset.Y;
        var k = 1f - MathF.Exp(-Engine.Clock.UnscaledDeltaTime / Ease);
        y += (target - y) * k;
        rect.DrawOffset = new Vector2(0, MathF.Abs(target - y) < 0.05f ? target : y);
    }

    protected internal override void OnDisable()
    {
        Hovered = false;
        Pressed = false;
        if (rect is not null)
        {
            rect.DrawOffset = Vector2.Zero;
        }
    }
}
