using System.Numerics;

namespace Risefall.Platform;

/// <summary>Places UI elements on the screen and finds the control under a screen point.</summary>
public sealed class UiSystem
{
    private readonly Engine engine;
    private Button? pressedButton;

    internal UiSystem(Engine engine) => this.engine = engine;

    /// <summary>Canvases in drawing order: by sorting order, then creation.</summary>
    public IEnumerable<Canvas> Canvases =>
        engine.AllComponents<Canvas>()
            .Where(c => !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            .OrderBy(c => c.SortingOrder)
            .ThenBy(c => c.Sequence);

    /// <summary>The element's rectangle on the screen in pixels (bottom-left origin), with scales applied.</summary>
    public UiRect ScreenRect(RectTransform rect)
    {
        var canvas = FindCanvas(rect.GameObject);
        if (canvas is null)
        {
            return new UiRect(Vector2.Zero, Vector2.Zero);
        }
        var f = canvas.ScaleFactor;
        var local = RectInCanvas(rect.GameObject, canvas);
        return new UiRect(local.Min * f, local.Size * f);
    }

    /// <summary>Where the element is drawn: its <see cref="ScreenRect"/> moved by its and its parents' draw offsets.</summary>
    public UiRect DrawRect(RectTransform rect)
    {
        var screen = ScreenRect(rect);
        var offset = Vector2.Zero;
        for (var t = rect.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectTransform>() is { } rt)
            {
                offset += rt.DrawOffset;
            }
        }
        if (offset == Vector2.Zero || FindCanvas(rect.GameObject) is not { } canvas)
        {
            return screen;
        }
        return screen with { Min = screen.Min + offset * canvas.ScaleFactor };
    }

    private static UiRect RectInCanvas(GameObject go, Canvas canvas)
    {
        if (go == canvas.GameObject)
        {
            return canvas.Rect;
        }
        var parent = go.Transform.Parent;
        var parentRect = parent is null ? canvas.Rect : RectInCanvas(parent.GameObject, canvas);
        var rt = go.GetComponent<RectTransform>();
        if (rt is null)
        {
            return parentRect;
        }
        var s = go.Transform.LocalScale;
        return rt.RectIn(parentRect).ScaledAbout(rt.Pivot, new Vector2(s.X, s.Y));
    }

    public static Canvas? FindCanvas(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } c)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Every UI element in drawing order, depth first within each canvas.</summary>
    public IEnumerable<GameObject> DrawOrder()
    {
        foreach (var canvas in Canvases.ToList())
        {
            foreach (var go in Walk(canvas.GameObject))
            {
                yield return go;
            }
        }

        static IEnumerable<GameObject> Walk(GameObject go)
        {
            if (!go.ActiveSelf || go.IsDestroyed)
            {
                yield break;
            }
            yield return go;
            foreach (var child in go.Transform.Children.ToArray())
            {
                foreach (var d in Walk(child.GameObject))
                {
                    yield return d;
                }
            }
        }
    }

    /// <summary>The topmost element that takes pointer hits at the screen point, or none.</summary>
    public GameObject? HitTest(Vector2 screen)
    {
        GameObject? hit = null;
        foreach (var go in DrawOrder())
        {
            var takesHits = go.GetComponent<Image>() is { Enabled: true, RaycastTarget: true }
                || go.GetComponent<TextLabel>() is { Enabled: true, RaycastTarget: true };
            if (!takesHits || !BlocksRaycasts(go))
            {
                continue;
            }
            var rt = go.GetComponent<RectTransform>();
            if (rt is not null && ScreenRect(rt).Contains(screen))
            {
                hit = go;
            }
        }
        return hit;
    }

    private static bool BlocksRaycasts(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { BlocksRaycasts: false })
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The button that would take a click at the screen point: the hit element's own, or its nearest parent's.</summary>
    public Button? ButtonAt(Vector2 screen)
    {
        for (var t = HitTest(screen)?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { } b)
            {
                return b;
            }
        }
        return null;
    }

    /// <summary>Whether the button reacts: interactable itself and under no non-interactable canvas group.</summary>
    public static bool IsInteractable(Button button)
    {
        if (!button.Interactable || button.IsDestroyed || !button.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        for (var t = button.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false })
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the pointer is over a UI element that takes hits.</summary>
    public bool IsPointerOverUi(Vector2 screen) => HitTest(screen) is not null;

    /// <summary>Frame step 1: a button is clicked when the pointer goes down and up on it.</summary>
    internal void ProcessPointer(InputState input)
    {
        if (input.PointerPressed)
        {
            pressedButton = ButtonAt(input.PointerPosition);
        }
        if (input.PointerReleased)
        {
            var b = pressedButton;
            pressedButton = null;
            if (b is not null && ButtonAt(input.PointerPosition) == b && IsInteractable(b))
            {
                b.Invoke();
            }
        }
    }

    /// <summary>Clicks the button as a click at its centre would: only if it is the one hit there and it reacts.</summary>
    public bool ClickAtCentre(Button button)
    {
        var rt = button.GameObject.GetComponent<RectTransform>();
        if (rt is null || !button.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        var center = ScreenRect(rt).Center;
        if (ButtonAt(center) != button || !IsInteractable(button))
        {
            return false;
        }
        button.Invoke();
        return true;
    }
}
