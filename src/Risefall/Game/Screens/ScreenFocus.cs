using System.Numerics;
using Risefall.Game.Play;
using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>
/// Every control of the screens without a mouse. The controls it can reach are the buttons a click at their
/// centre would press (shown, not covered, not locked), so each menu, card and popup gets exactly its own.
/// The arrows, WASD and the pad move the focus to the nearest control that way, Tab and Y to the next in
/// reading order, Enter and A press it. The focus shows as the board's ring, laid over the control; it
/// shows from the first key (which only shows it) and goes when the mouse is pressed. During play the board
/// has the keys (<see cref="KeyboardPlay"/>); moving past its top or bottom row brings the focus to the play
/// screen's controls, and moving back towards the board hands it back.
/// </summary>
public sealed class ScreenFocus : Behaviour
{
    public static ScreenFocus? instance;

    /// <summary>The ring laid over the focused control.</summary>
    public Image? ring;

    /// <summary>Controls the focus goes to first, the first one reachable wins (Continue before PLAY, say).</summary>
    public List<Button> preferred = new();

    /// <summary>Margin of the ring round the control, in canvas units.</summary>
    public float margin = 14;

    private long tookConfirmFrame = -1;
    private long enteredFrame = -1;
    private readonly List<Button> reachable = new();
    private readonly List<Button> left = new();

    public Button? Focused { get; private set; }

    public bool Shown { get; private set; }

    /// <summary>During play the focus is on the play screen's controls rather than on the board.</summary>
    public bool OnPlayControls { get; private set; }

    /// <summary>The confirm key of this frame pressed the focused control.</summary>
    public bool TookConfirm => tookConfirmFrame == Clock.FrameCount;

    [ResetStatics]
    internal static void ResetStatics() => instance = null;

    protected internal override void Awake() => instance = this;

    protected internal override void Update()
    {
        var input = Engine.Input;
        if (input.PointerPressed)
        {
            Shown = false;
        }
        var inPlay = PopupController.instance is { IsPlayingUncovered: true };
        if (!inPlay)
        {
            OnPlayControls = false;
        }
        if (Focused is not null && !Reaches(Focused))
        {
            if (Focused.GameObject.ActiveInHierarchy)
            {
                Remember(Focused);
            }
            Focused = null;
        }
        if ((inPlay && !OnPlayControls) || enteredFrame == Clock.FrameCount)
        {
            ShowRing();
            return;
        }
        if (Shown && Focused is null)
        {
            // A new screen came up under a player on keys: the focus goes straight to it.
            Focused = Default();
        }
        if (!input.AnyKeyPressed || input.KeysTakenByText)
        {
            ShowRing();
            return;
        }
        var dx = (Controls.IsPressed(GameAction.Right) ? 1 : 0) - (Controls.IsPressed(GameAction.Left) ? 1 : 0);
        var dy = (Controls.IsPressed(GameAction.Up) ? 1 : 0) - (Controls.IsPressed(GameAction.Down) ? 1 : 0);
        var next = Controls.IsPressed(GameAction.Next);
        // Off the board Space presses the focused control too, as it does a button in any desktop dialog,
        // unless it was bound to something else.
        var spaceConfirms = !inPlay && input.KeyPressed(Key.Space) && Controls.instance?.ActionOf(Key.Space) is null or GameAction.Pause;
        var confirm = Controls.IsPressed(GameAction.Confirm) || spaceConfirms;
        if (dx == 0 && dy == 0 && !next && !confirm)
        {
            ShowRing();
            return;
        }
        if (!Shown || Focused is null)
        {
            // The first key only shows where the focus is; a confirm key is left to the shortcuts.
            if (!confirm)
            {
                Focused = Default();
                Shown = Focused is not null;
            }
            ShowRing();
            return;
        }
        if (confirm)
        {
            tookConfirmFrame = Clock.FrameCount;
            Engine.Ui.ClickAtCentre(Focused);
        }
        else if (next)
        {
            var order = ReadingOrder();
            Focused = order[(order.IndexOf(Focused) + 1) % order.Count];
        }
        else if (dx != 0 && dy == 0 && Focused.GameObject.GetComponent<Slider>() is { } slider)
        {
            slider.Adjust(dx);
        }
        else
        {
            Move(new Vector2(dx, dy));
        }
        ShowRing();
    }

    /// <summary>Puts the visible focus on a control, as arrows would have brought it there.</summary>
    internal void FocusOn(Button button)
    {
        Focused = button;
        Shown = true;
        ShowRing();
    }

    /// <summary>The board's focus went past its top (up) or bottom row: the play screen's control nearest that way takes it.</summary>
    public bool EnterFromBoard(Vector2 from, bool up)
    {
        var to = Nearest(from, new Vector2(0, up ? 1 : -1), null);
        if (to is null)
        {
            return false;
        }
        Focused = to;
        Shown = true;
        OnPlayControls = true;
        // The key that brought the focus here has done its work.
        enteredFrame = Clock.FrameCount;
        ShowRing();
        return true;
    }

    private void Move(Vector2 direction)
    {
        var from = Centre(Focused!);
        var to = Nearest(from, direction, Focused);
        if (OnPlayControls && direction.Y != 0 && BoardCentre() is { } board
            && (to is null || (Centre(to).Y - board.Y) * (from.Y - board.Y) < 0))
        {
            // Towards the board (or across it): the board takes the keys again.
            OnPlayControls = false;
            Focused = null;
            KeyboardPlay.instance?.ShowFocus();
            return;
        }
        Focused = to ?? Focused;
    }

    /// <summary>The reachable control nearest the point in the direction.</summary>
    private Button? Nearest(Vector2 from, Vector2 direction, Button? except)
    {
        Collect();
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in reachable)
        {
            if (b == except)
            {
                continue;
            }
            var d = Centre(b) - from;
            var ahead = Vector2.Dot(d, direction);
            if (ahead <= 1)
            {
                continue;
            }
            // Up and down go through lists whose controls stand left and right (a label's switch), so the
            // nearest row counts most; left and right keep to the row.
            var across = MathF.Abs(direction.X != 0 ? d.Y : d.X) * (direction.X != 0 ? 2f : 0.5f);
            var score = ahead + across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    // A control that lost the focus to a screen opened over it (covered, not hidden), most recent first, to take it back when that
    // screen closes (the gear after the settings).
    private void Remember(Button button)
    {
        left.Remove(button);
        left.Insert(0, button);
        if (left.Count > 8)
        {
            left.RemoveAt(left.Count - 1);
        }
    }

    private Button? Default()
    {
        Collect();
        foreach (var b in left)
        {
            if (reachable.Contains(b))
            {
                left.Remove(b);
                return b;
            }
        }
        foreach (var b in preferred)
        {
            if (reachable.Contains(b))
            {
                return b;
            }
        }
        var order = ReadingOrder();
        return order.Count > 0 ? order[0] : null;
    }

    /// <summary>Top to bottom, then left to right (controls within a few units count as one row).</summary>
    private List<Button> ReadingOrder()
    {
        Collect();
        var list = reachable.ToList();
        list.Sort((a, b) =>
        {
            var (ca, cb) = (Centre(a), Centre(b));
            var rows = MathF.Abs(ca.Y - cb.Y) < 8 ? 0 : cb.Y.CompareTo(ca.Y);
            return rows != 0 ? rows : ca.X.CompareTo(cb.X);
        });
        return list;
    }

    private void Collect()
    {
        reachable.Clear();
        var buttons = Engine.ComponentsOf<Button>();
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.IsDestroyed && Reaches(b))
            {
                reachable.Add(b);
            }
        }
    }

    private bool Reaches(Button b)
    {
        if (!b.Focusable || !b.GameObject.ActiveInHierarchy || !UiSystem.IsInteractable(b) || b.GameObject.GetComponent<RectTransform>() is not { } rt)
        {
            return false;
        }
        return Engine.Ui.ButtonAt(Engine.Ui.ScreenRect(rt).Center) == b;
    }

    private Vector2 Centre(Button b) => Engine.Ui.ScreenRect(b.GameObject.GetComponent<RectTransform>()!).Center;

    private Vector2? BoardCentre()
    {
        if (Engine.MainCamera is not { } camera)
        {
            return null;
        }
        return camera.WorldToScreenPoint(new Vector3((PlayingController.gridWidth - 1) / 2f, (PlayingController.gridHeight - 1) / 2f, 0));
    }

    private void ShowRing()
    {
        if (ring is null)
        {
            return;
        }
        var target = Shown ? Focused : null;
        var go = ring.GameObject;
        if (target is null)
        {
            if (go.ActiveSelf)
            {
                go.SetActive(false);
            }
            return;
        }
        if (go.Transform.Parent != target.Transform)
        {
            go.Transform.SetParent(target.Transform, keepWorld: false);
            var rt = go.GetComponent<RectTransform>()!.Stretch();
            rt.OffsetMin = new Vector2(-margin, -margin);
            rt.OffsetMax = new Vector2(margin, margin);
        }
        if (go.Transform.Parent!.Children[^1] != go.Transform)
        {
            go.Transform.SetAsLastSibling();
        }
        if (!go.ActiveSelf)
        {
            go.SetActive(true);
        }
    }
}
