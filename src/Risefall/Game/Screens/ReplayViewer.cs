using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>
/// Plays a record in the real scene, with every animation and sound, at 1x, 2x or 4x, with pause, step to the
/// next move and leave. Its moves go through the player's own controls (the pointer on the board, the booster
/// buttons' handlers), one each time the board comes to rest. The user's input reaches only the viewer's bar,
/// and nothing the replayed game changes is kept: the settings are suspended while it runs, and the kept game,
/// the game's record and the leaderboards are left alone.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    public static ReplayViewer? instance;

    /// <summary>The bar of the viewer's controls, shown while a record is watched.</summary>
    public GameObject? bar;
    public TextLabel? status;
    public TextLabel? pauseCaption;

    // Frames a slide's drag is shown over, and the game time the board stays at rest before each move.
    private const int DragFrames = 12;
    private const double RestSeconds = 0.35;

    private PlayRecord? record;
    private int next;
    private bool paused;
    private bool stepOnce;
    private bool ended;
    private bool tutorialBefore;
    private bool board8x8Before;
    private double restSince = -1;
    private readonly Queue<FrameInput> scripted = new();
    private Vector2 pointer;

    [ResetStatics]
    internal static void ResetStatics() => instance = null;

    protected internal override void Awake() => instance = this;

    public bool Watching => record is not null;

    /// <summary>A record is being watched: what the game would keep of it is not kept.</summary>
    public static bool IsWatching => instance is { Watching: true };
    public int Speed { get; private set; } = 1;
    public bool Paused => paused;
    public bool Ended => ended;

    /// <summary>Actions made so far, of <see cref="ActionCount"/>.</summary>
    public int Made => next;
    public int ActionCount => record?.Actions.Count ?? 0;

    /// <summary>Starts watching the record from the menu; null when it started, else why it cannot be played.</summary>
    public string? Watch(PlayRecord r)
    {
        if (r.Rules != PlayRecord.RulesVersion)
        {
            return GameText.Format("ReplayOtherRules", r.Rules, PlayRecord.RulesVersion);
        }
        if (Watching || PopupController.instance is not { } flow || PlayingController.instance is not { } play
            || BlockController.instance is not { } blocks || BoosterController.instance is not { } boosters)
        {
            return GameText.Get("ReplayCannotStart");
        }
        Engine.Settings.Suspend();
        record = r;
        next = 0;
        paused = false;
        ended = false;
        restSince = -1;
        Speed = 1;
        tutorialBefore = blocks.tutorial;
        board8x8Before = PopupController.isBoard8x8;
        blocks.BeginTutorial(r.Tutorial);
        flow.OnEventChangeBoard(r.Board8x8);
        for (var i = 0; i < boosters.hintInfors.Count && i < r.StartStock.Length; i++)
        {
            boosters.hintInfors[i].current = r.StartStock[i];
        }
        flow.offerFromRecord = AnswerOffer;
        play.nextGameSeed = r.Seed;
        Engine.InputFilter = Filter;
        bar?.SetActive(true);
        Show();
        flow.BeginWatching();
        return null;
    }

    /// <summary>Watches the record kept in a file (a <c>.risefall</c> file); null when it started, else why not.</summary>
    public string? WatchFile(string path)
    {
        var file = BoundedFile.Read(path, PlayRecord.MaxBytes);
        if (!file.Ok)
        {
            return $"The record {path} cannot be read: {file.Problem}.";
        }
        try
        {
            return Watch(PlayRecord.Decode(file.Bytes));
        }
        catch (PlayRecordException e)
        {
            return $"The record {path} cannot be played: {e.Message}.";
        }
    }

    public void OnEventSpeed(int speed)
    {
        Speed = speed;
        Show();
    }

    public void OnEventPause()
    {
        paused = !paused;
        Show();
    }

    /// <summary>While paused: the next move, then paused again.</summary>
    public void OnEventStep()
    {
        paused = true;
        stepOnce = true;
        Show();
    }

    /// <summary>Back to the menu, the settings as they were before the replay.</summary>
    public void OnEventLeave()
    {
        if (!Watching)
        {
            return;
        }
        record = null;
        scripted.Clear();
        Engine.InputFilter = null;
        Clock.TimeScale = 1f;
        bar?.SetActive(false);
        if (PopupController.instance is { } flow)
        {
            flow.offerFromRecord = null;
            flow.OnEventMainMenu();
        }
        Engine.Settings.Resume();
        if (BlockController.instance is { } blocks)
        {
            blocks.BeginTutorial(tutorialBefore);
        }
        foreach (var h in BoosterController.instance?.hintInfors ?? [])
        {
            h.LoadHintInfor();
        }
        PopupController.instance?.OnEventChangeBoard(board8x8Before);
    }

    /// <summary>The replayed game has ended: the viewer stays on its board until left.</summary>
    public void OnGameEnded()
    {
        ended = true;
        Show();
    }

    protected internal override void Update()
    {
        if (record is null)
        {
            return;
        }
        // The pause popup's own clock handling is not in play here: the viewer sets the pace.
        Clock.TimeScale = Speed;
        if (ended || scripted.Count > 0 || next >= record.Actions.Count || !AtRest)
        {
            restSince = -1;
            return;
        }
        if (restSince < 0)
        {
            restSince = Clock.Time;
        }
        if ((paused && !stepOnce) || Clock.Time - restSince < RestSeconds)
        {
            return;
        }
        stepOnce = false;
        restSince = -1;
        Make(record.Actions[next]);
        next++;
        Show();
    }

    private static bool AtRest => PlayingController.instance is { } play && play.currentGameState == GameState.PLAY
        && play.blockState == BlockState.NONE && !play.IsBuilding && play.Engine.Tweens.Count == 0;

    /// <summary>Queues the pointer frames of one action, or makes it at once when it is a button's.</summary>
    private void Make(PlayAction a)
    {
        var boosters = BoosterController.instance!;
        switch (a.Kind)
        {
            case PlayActionKind.AdRefill:
                // As the rewarded ad's reward does.
                boosters.AddHint(a.X);
                return;
            case PlayActionKind.Slide:
                Drag(a.X, a.Y, a.ToX, a.Y);
                return;
            case PlayActionKind.Hammer or PlayActionKind.Sword:
                boosters.OnEventUseBooster(a.Kind == PlayActionKind.Hammer ? 1 : 2);
                var at = Screen(a.X, a.Y);
                scripted.Enqueue(new FrameInput { PointerPosition = at, PointerPressed = true, PointerReleased = true });
                return;
            case PlayActionKind.Move:
                boosters.OnEventUseBooster(3);
                Drag(a.X, a.Y, a.ToX, a.ToY);
                return;
        }
    }

    private void Drag(int x, int y, int toX, int toY)
    {
        var from = Screen(x, y);
        var to = Screen(toX, toY);
        scripted.Enqueue(new FrameInput { PointerPosition = from, PointerHeld = true, PointerPressed = true });
        for (var i = 1; i < DragFrames; i++)
        {
            scripted.Enqueue(new FrameInput { PointerPosition = Vector2.Lerp(from, to, i / (float)DragFrames), PointerHeld = true });
        }
        scripted.Enqueue(new FrameInput { PointerPosition = to, PointerReleased = true });
    }

    private Vector2 Screen(int x, int y) => Engine.MainCamera?.WorldToScreenPoint(new Vector3(x, y, 0)) ?? new Vector2(x, y);

    /// <summary>The frame's input while watching: the replay's pointer when it is moving, else the user's,
    /// which presses only the viewer's own buttons. The keys are the viewer's: Space pauses, Right steps,
    /// 1, 2 and 3 set 1x, 2x and 4x, Escape leaves; they reach nothing else.</summary>
    private FrameInput Filter(FrameInput user)
    {
        var keys = user.KeysPressed;
        for (var i = 0; i < keys.Count; i++)
        {
            switch (keys[i])
            {
                case Key.Space:
                    OnEventPause();
                    break;
                case Key.Right:
                    OnEventStep();
                    break;
                case Key.D1 or Key.D2 or Key.D3:
                    OnEventSpeed(keys[i] == Key.D1 ? 1 : keys[i] == Key.D2 ? 2 : 4);
                    break;
                case Key.Escape:
                    OnEventLeave();
                    return new FrameInput { PointerPosition = user.PointerPosition };
            }
        }
        if (scripted.TryDequeue(out var frame))
        {
            pointer = frame.PointerPosition;
            return frame;
        }
        var onBar = Engine.Ui.ButtonAt(user.PointerPosition) is { } button && OnBar(button.Transform);
        return onBar
            ? new FrameInput { PointerPosition = user.PointerPosition, PointerHeld = user.PointerHeld, PointerPressed = user.PointerPressed, PointerReleased = user.PointerReleased }
            : new FrameInput { PointerPosition = pointer };
    }

    private bool OnBar(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t == bar?.Transform)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The turn cycle has reached game over: the record says what became of the offer.</summary>
    private PlayActionKind? AnswerOffer()
    {
        if (record is not null && next < record.Actions.Count && record.Actions[next].Kind is PlayActionKind.SecondChanceTaken
            or PlayActionKind.SecondChanceDeclined or PlayActionKind.SecondChanceLapsed)
        {
            var kind = record.Actions[next++].Kind;
            Show();
            return kind;
        }
        return null;
    }

    private void Show()
    {
        if (pauseCaption is not null)
        {
            pauseCaption.Text = GameText.Get(paused ? "ReplayResume" : "ReplayPause");
        }
        if (status is null || record is null)
        {
            return;
        }
        var score = PlayingController.instance?.currentScore ?? 0;
        status.Text = ended ? GameText.Format("ReplayOver", GameText.Number(score))
            : GameText.Format(paused ? "ReplayStatusPaused" : "ReplayStatus", Speed, next, record.Actions.Count);
    }
}
