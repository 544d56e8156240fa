using System.Numerics;

namespace Risefall.Platform;

/// <summary>Places UI elements on the screen and finds the control under a screen point.</summary>
public sealed class UiSystem
{
    private readonly Engine engine;
    private Button? pressedButton;

    internal UiSystem(Engine engine) => this.engine = engine;

    /// <summary>Every label under a canvas is drawn this much larger, where its box has room
    /// (<see cref="TextLabel.FittedFontSize"/>); world text keeps its size. 1 unless a reader asks for more.</summary>
    public float TextScale { get; set; } = 1;

    /// <summary>Labels are made smaller to fit their boxes down to this size and no further.</summary>
    public float SmallestFontSize { get; set; }

    // Reused by every walk, so drawing and hit tests allocate nothing once they have grown.
    private readonly List<Canvas> canvasOrder = new();
    private readonly List<GameObject> drawOrder = new();
    private readonly Stack<GameObject> pending = new();

    /// <summary>Canvases in drawing order: by sorting order, then creation.</summary>
    public IEnumerable<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return canvasOrder.ToArray();
        }
    }

    private void SortCanvases()
    {
        canvasOrder.Clear();
        var all = engine.ComponentsOf<Canvas>();
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                // Insertion keeps it stable and without a comparer object; there are only a few canvases.
                var at = canvasOrder.Count;
                while (at > 0 && Before(c, canvasOrder[at - 1]))
                {
                    at--;
                }
                canvasOrder.Insert(at, c);
            }
        }

        static bool Before(Canvas a, Canvas b) =>
            a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.Sequence < b.Sequence;
    }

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

    /// <summary>Every UI element in drawing order, depth first within each canvas. The list is reused by the
    /// next call: copy it to keep it.</summary>
    public List<GameObject> DrawOrder()
    {
        SortCanvases();
        drawOrder.Clear();
        for (var i = 0; i < canvasOrder.Count; i++)
        {
            pending.Clear();
            pending.Push(canvasOrder[i].GameObject);
            while (pending.TryPop(out var go))
            {
                if (!go.ActiveSelf || go.IsDestroyed)
                {
                    continue;
                }
                drawOrder.Add(go);
                var children = go.Transform.Children;
                for (var c = children.Count - 1; c >= 0; c--)
                {
                    pending.Push(children[c].GameObject);
                }
            }
        }
        return drawOrder;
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
