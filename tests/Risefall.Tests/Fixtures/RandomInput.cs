using System.Numerics;
using Risefall.Content.Ads;
using Risefall.Content.Screens;
using Risefall.Game.Blocks;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Services;

namespace Risefall.Tests.Fixtures;

/// <summary>What a random-input run did.</summary>
public sealed record RandomInputReport(
    int Seed, bool Small, int Events, long Frames, double GameSeconds, int Starts, int Turns, int ControlClicks,
    int Pauses, int Offers, int GameEnds, int Rests, bool TutorialDone)
{
    public override string ToString() =>
        $"seed {Seed} on {(Small ? "8x8" : "10x10")}: {Events} events, {Frames} frames ({GameSeconds:0} s of game time), " +
        $"{Starts} starts, {Turns} turns, {ControlClicks} control clicks, {Pauses} pauses, {Offers} second-chance offers, " +
        $"{GameEnds} game ends, {Rests} rests checked, tutorial {(TutorialDone ? "done" : "not done")}";
}

/// <summary>
/// A seeded random player over the real controls of a headless game: presses, drags and releases of the
/// pointer on blocks and anywhere on the screen, clicks of every control (start, pause and resume, the
/// boosters, restart, home, the second-chance controls, the switches), the window losing the focus and ads
/// coming and going, each followed by a random number of frames. After every event it checks that nothing
/// is stuck and, at rest, the grid invariant. The same seed replays the same run.
/// </summary>
/// <remarks>
/// Stuck means: the game in PLAY or waiting with no turn or build routine running to settle a board that
/// is not at rest; a pause, second-chance or game-over popup whose ways out cannot be pressed (no popup
/// may cover another's); or no way on (a control that leads on, or a board at rest to move on) for
/// <see cref="StuckSeconds"/> seconds.
/// </remarks>
public sealed class RandomInputRun : IDisposable
{
    /// <summary>The environment variable that sets the events of the long runs.</summary>
    public const string EventsVariable = "RISEFALL_FUZZ_EVENTS";

    /// <summary>Longest span without a way on; a restart, the end of a game or a long turn take far less.</summary>
    public const double StuckSeconds = 30;

    private const int HistoryLength = 40;

    // Controls that lead on from a menu or a popup; the switches and the board choice do not.
    private static readonly string[] WaysOn =
    [
        ScreenNames.Start, ScreenNames.Resume, ScreenNames.PauseRestart, ScreenNames.PauseHome, ScreenNames.GameOverRestart,
        ScreenNames.GameOverHome, ScreenNames.SecondChanceAd, ScreenNames.SecondChanceDecline, ScreenNames.Continue,
        ScreenNames.HowToPlayClose, ScreenNames.LeaderboardClose, ScreenNames.NewGameYes, ScreenNames.NewGameNo,
        ScreenNames.SettingsClose, ScreenNames.ControlsClose,
    ];

    // Screens opened over a menu or a popup, each with the control that closes it; what is beneath waits.
    private static readonly (string Screen, string WayOut)[] Over =
    [
        (ScreenNames.ControlsScreen, ScreenNames.ControlsClose),
        (ScreenNames.SettingsScreen, ScreenNames.SettingsClose),
    ];

    // Each popup of a game and the controls that close it; none may be up with another or over the menu.
    private static readonly (string Popup, string[] WaysOut)[] Popups =
    [
        (ScreenNames.PausePopup, [ScreenNames.Resume]),
        (ScreenNames.SecondChancePopup, [ScreenNames.SecondChanceAd, ScreenNames.SecondChanceDecline]),
        (ScreenNames.GameOverPopup, [ScreenNames.GameOverRestart, ScreenNames.GameOverHome]),
    ];

    // The menu's own popups and the controls that close them.
    private static readonly (string Popup, string[] WaysOut)[] MenuPopups =
    [
        (ScreenNames.HowToPlayPopup, [ScreenNames.HowToPlayClose]),
        (ScreenNames.LeaderboardScreen, [ScreenNames.LeaderboardClose]),
        (ScreenNames.NewGamePopup, [ScreenNames.NewGameYes, ScreenNames.NewGameNo]),
    ];

    private static readonly string[] Leaving = [ScreenNames.Home, ScreenNames.Replay, ScreenNames.PauseRestart, ScreenNames.PauseHome];

    private static readonly string[] Boosters = [ScreenNames.BoosterOneBlock, ScreenNames.BoosterOneRow, ScreenNames.BoosterMove];

    // The language and text-size steps change no state of play (a change mid-game: LanguageTests); clicked at
    // random they hold the run in the settings card, where a seed then makes too few moves to check much.
    private static readonly string[] Controls = typeof(ScreenNames).GetFields()
        .Select(f => (string)f.GetValue(null)!)
        .Where(n => n.EndsWith("Button", StringComparison.Ordinal)
            && n is not (ScreenNames.Board8x8Choice or ScreenNames.Board10x10Choice or ScreenNames.LanguageSwitch or ScreenNames.TextSizeSwitch))
        .Append(LocalAdScene.CloseButton)
        .ToArray();

    // The settings' controls, left out of a run that replays a seed found before they were there.
    private static readonly string[] SettingsControls =
    [
        ScreenNames.MenuSettings, ScreenNames.PauseSettings, ScreenNames.SettingsClose, ScreenNames.FullscreenSwitch,
        ScreenNames.ReducedMotionSwitch, ScreenNames.ControlsOpen, ScreenNames.ControlsReset, ScreenNames.ControlsClose,
    ];

    private readonly string[] controls;

    private readonly Random random;
    private readonly Queue<string> history = new();
    private readonly Dictionary<string, GameObject?> named = new();
    private readonly string folder;
    private int events, starts, turns, clicks, pauses, offers, rests;
    private bool offerWasShown, pauseWasShown;
    private double lastWayOn;

    /// <summary>A game on a fresh data folder, so its first game is the tutorial unless
    /// <paramref name="tutorial"/> is false; the chosen board is picked on the menu.</summary>
    public RandomInputRun(int seed, bool small, bool tutorial = true, bool settings = true)
    {
        controls = settings ? Controls : Controls.Except(SettingsControls).ToArray();
        Seed = seed;
        Small = small;
        random = new Random(seed);
        folder = Path.Combine(Path.GetTempPath(), "risefall-random-input-" + Guid.NewGuid().ToString("N"));
        if (!tutorial)
        {
            using var first = HeadlessHost.Start(new HostOptions { DataDirectory = folder, Seed = seed });
            first.Settings.SetInt("Tutorial", 1);
        }
        Host = HeadlessHost.Start(new HostOptions { DataDirectory = folder, Seed = seed, ScreenWidth = 1024, ScreenHeight = 1280 });
        Host.Step();
        Host.Click(small ? ScreenNames.Board8x8Choice : ScreenNames.Board10x10Choice);
        lastWayOn = Host.Clock.RealTime;
    }

    public int Seed { get; }
    public bool Small { get; }
    public HeadlessHost Host { get; }

    /// <summary>Whether a booster may be chosen while a block is held (on); off, the run still chooses boosters
    /// at every other moment.</summary>
    public bool BoosterDuringDrag { get; set; } = true;

    /// <summary>Runs after the built-in checks of every event; throw to fail the run.</summary>
    public Action<RandomInputRun>? AfterEvent { get; set; }

    public RandomInputReport Report => new(
        Seed, Small, events, Host.Clock.FrameCount, Host.Clock.Time, starts, turns, clicks, pauses, offers,
        Analytics.AppEventsSent.Count(e => e.Name == "achievement_unlocked"), rests, BlockController.instance is { tutorial: false });

    /// <summary>Runs a whole random-input run and answers what it did; throws on the first fault found.</summary>
    public static RandomInputReport Run(int seed, int events, bool small, bool tutorial = true, bool settings = true)
    {
        using var run = new RandomInputRun(seed, small, tutorial, settings);
        run.Play(events);
        return run.Report;
    }

    /// <summary>The events of a long run from <see cref="EventsVariable"/>, or 0 when it is not set.</summary>
    public static int EventsFromEnvironment() =>
        int.TryParse(Environment.GetEnvironmentVariable(EventsVariable), out var n) && n > 0 ? n : 0;

    public void Play(int count)
    {
        for (var i = 0; i < count; i++)
        {
            NextEvent();
        }
    }

    /// <summary>One random event, the frames after it, and the checks.</summary>
    public void NextEvent()
    {
        var turn = Game.coroutineUpdate;
        try
        {
            var what = Act();
            var frames = Frames();
            Remember($"{events}: {what}, then {frames} frames");
            for (var i = 0; i < frames; i++)
            {
                Host.Step();
            }
            // Every move, booster tap, restart and built game starts a turn of its own.
            turns += Game.coroutineUpdate != turn ? 1 : 0;
            Check();
            KeepToTheBoard();
            AfterEvent?.Invoke(this);
        }
        catch (Exception e) when (e is not RandomInputFault)
        {
            throw Fault(e.Message, e);
        }
        events++;
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static PlayingController Game => PlayingController.instance!;

    // A press on the menu may have chosen the other board; the run keeps to its own.
    private void KeepToTheBoard()
    {
        if (PopupController.isBoard8x8 != Small && Shown(ScreenNames.MainMenu))
        {
            var choice = Small ? ScreenNames.Board8x8Choice : ScreenNames.Board10x10Choice;
            Host.Click(choice);
            Remember($"{events}: click {choice}");
        }
    }

    private string Act()
    {
        // Over a menu or a popup the player mostly presses something; in play they mostly move, and leave
        // the game (home, replay) now and then only, so that games get to their end.
        var paused = Shown(ScreenNames.PausePopup);
        var covered = paused || Shown(ScreenNames.MainMenu) || Shown(ScreenNames.SecondChancePopup) || Shown(ScreenNames.GameOverPopup)
            || MenuPopups.Any(x => Shown(x.Popup));
        var roll = random.Next(100);
        if (covered ? roll < 50 : roll < 12)
        {
            return ClickControl(leave: (covered && !paused) || random.Next(8) == 0);
        }
        roll = random.Next(100);
        if (roll < 40)
        {
            // Under a popup a press lands on the popup's controls; a player makes no moves there.
            return covered ? Press() : Move();
        }
        if (roll < 52)
        {
            return Press();
        }
        if (roll < 64)
        {
            return Drag();
        }
        if (roll < 74)
        {
            Host.Pointer.Release();
            return "release";
        }
        if (roll < 77)
        {
            Host.Engine.NotifyFocusChanged(false);
            var away = random.Next(40);
            Host.Step(away);
            Host.Engine.NotifyFocusChanged(true);
            return $"focus lost for {away} frames";
        }
        if (roll < 85)
        {
            var (rewarded, watched, interstitial) = (random.Next(3) != 0, random.Next(4) != 0, random.Next(4) == 0);
            Host.Ads.SetLoaded(AdFormat.Rewarded, rewarded);
            Host.Ads.SetLoaded(AdFormat.Interstitial, interstitial);
            Host.Ads.Ending = watched ? AdEnding.Watched : AdEnding.ClosedEarly;
            return $"ads: rewarded {(rewarded ? "ready" : "none")}, {(watched ? "watched" : "closed early")}, interstitial {(interstitial ? "ready" : "none")}";
        }
        return "wait";
    }

    // A whole move as a player makes it, a few frames between its press, drag and release: a movable block
    // to a column it may reach (in the tutorial, often the guided one to its place), or with the move
    // booster to any row.
    private string Move()
    {
        var blocks = BlockController.instance!.GetBlockInBoard.Where(b => b.canMoveBlock && !b.hasBlockChain).ToList();
        if (blocks.Count == 0)
        {
            return "no block to move";
        }
        var block = blocks[random.Next(blocks.Count)];
        var p = block.Transform.Position;
        var (low, high) = (block.PointCanMoveInLine(false), block.PointCanMoveInLine(true));
        // Another column when the row leaves room, else the same (a miss).
        float x = high > low ? random.Next(low, high) : low;
        if (x >= block.GetIntPositionX && high > low)
        {
            x++;
        }
        var y = random.Next(4) == 0 ? random.Next(PlayingController.gridHeight) : p.Y;
        if (BlockController.instance.tutorial && TutorialManager.instance is { countTutorial: > 0 } guide
            && guide.countTutorial <= guide.blockObjs.Count && random.Next(2) == 0)
        {
            var places = PopupController.isBoard8x8 ? guide.highLightTutorial8x10 : guide.highLightTutorial10x12;
            if (guide.countTutorial <= places.Length && places[guide.countTutorial - 1] is { } place)
            {
                block = guide.blockObjs[guide.countTutorial - 1];
                p = block.Transform.Position;
                (x, y) = (place.Transform.Position.X, p.Y);
            }
        }
        Host.Pointer.Press(p.X, p.Y);
        var held = random.Next(1, 4);
        Host.Step(held);
        Host.Pointer.MoveTo(x + (p.X - MathF.Floor(p.X)), y);
        var dragged = random.Next(1, 4);
        Host.Step(dragged);
        Host.Pointer.Release();
        return $"move {block.GameObject.Name} from ({p.X}, {p.Y}) to ({x}, {y}), {held} + {dragged} frames";
    }

    // Mostly a cell of a block on the board, sometimes anywhere around it.
    private string Press()
    {
        var blocks = BlockController.instance!.GetBlockInBoard;
        Vector2 at;
        if (blocks.Count > 0 && random.Next(5) != 0)
        {
            var block = blocks[random.Next(blocks.Count)];
            var p = block.Transform.Position;
            at = new Vector2(p.X + random.Next(block.blockType), p.Y);
        }
        else
        {
            at = new Vector2(RandomBetween(-1.5f, PlayingController.gridWidth + 0.5f), RandomBetween(-2, PlayingController.gridHeight - 0.5f));
        }
        Host.Pointer.Press(at.X, at.Y);
        return $"press at ({at.X:0.##}, {at.Y:0.##})";
    }

    // Mostly to a column the held block may reach, sometimes anywhere (the move booster takes any row).
    private string Drag()
    {
        float x, y;
        if (Game.selectedBlock?.GetComponent<BlockObj>() is { } held && random.Next(4) != 0)
        {
            x = random.Next(held.PointCanMoveInLine(false), held.PointCanMoveInLine(true) + 1);
            y = random.Next(3) == 0 ? random.Next(PlayingController.gridHeight) : Game.FirstSelectPoint.Y;
        }
        else
        {
            x = RandomBetween(-1.5f, PlayingController.gridWidth + 0.5f);
            y = RandomBetween(-2, PlayingController.gridHeight - 0.5f);
        }
        Host.Pointer.MoveTo(x, y);
        return $"drag to ({x:0.##}, {y:0.##})";
    }

    // Mostly a control that would take the click, through the pointer or as a click at its centre; one
    // that leaves the game in play only when asked to.
    private string ClickControl(bool leave)
    {
        var reachable = controls.Where(n => CanPress(n) && (leave || !Leaving.Contains(n))).ToArray();
        var name = reachable.Length > 0 && random.Next(5) != 0 ? reachable[random.Next(reachable.Length)] : controls[random.Next(controls.Length)];
        if (!BoosterDuringDrag && Game.selectedBlock is not null && Boosters.Contains(name))
        {
            return $"{name} left alone during a drag";
        }
        starts += name == ScreenNames.Start && CanPress(name) ? 1 : 0;
        if (random.Next(2) == 0 && Centre(name) is { } centre)
        {
            Host.Pointer.PressScreen(centre);
            Host.Step();
            Host.Pointer.Release();
            clicks++;
            return $"pointer click on {name}";
        }
        clicks += Host.Click(name) ? 1 : 0;
        return $"click {name}";
    }

    private int Frames()
    {
        var roll = random.Next(100);
        return roll switch
        {
            < 50 => random.Next(3),
            < 85 => random.Next(3, 21),
            < 98 => random.Next(21, 91),
            _ => random.Next(91, 400),
        };
    }

    private float RandomBetween(float low, float high) => low + (float)random.NextDouble() * (high - low);

    /// <summary>The checks after every event.</summary>
    private void Check()
    {
        var play = Game;
        var state = play.currentGameState;
        var busy = play.coroutineUpdate is { IsRunning: true } || play.IsBuilding;
        var paused = play.pauseGame;
        var overlay = AdOverlayUp();
        var pauseShown = Shown(ScreenNames.PausePopup);
        var offerShown = Shown(ScreenNames.SecondChancePopup);

        if (state is GameState.PLAY or GameState.WATING && !busy)
        {
            if (state == GameState.WATING && !paused)
            {
                throw Fault("waiting with no turn or build running");
            }
            if (SettleBreaches() is { Count: > 0 } unsettled)
            {
                throw Fault("the board is not at rest and no turn or build is running: " + string.Join("; ", unsettled));
            }
        }
        if (AtRest() && play.selectedBlock is null)
        {
            rests++;
            if (GridInvariant.Breaches() is { Count: > 0 } breaches)
            {
                throw Fault("grid invariant broken at rest: " + string.Join("; ", breaches));
            }
        }
        var over = Over.FirstOrDefault(x => Shown(x.Screen));
        if (over.Screen is not null && !overlay && !CanPress(over.WayOut))
        {
            throw Fault($"{over.Screen} is up and {over.WayOut} cannot be pressed");
        }
        if (!overlay && over.Screen is null)
        {
            foreach (var (popup, waysOut) in Popups.Concat(MenuPopups))
            {
                if (Shown(popup) && !waysOut.Any(CanPress))
                {
                    throw Fault($"{popup} is up and none of {string.Join(", ", waysOut)} can be pressed");
                }
            }
        }
        var up = Popups.Where(x => Shown(x.Popup)).Select(x => x.Popup).ToList();
        if (up.Count > 1 || (up.Count > 0 && Shown(ScreenNames.MainMenu)))
        {
            throw Fault($"{string.Join(" and ", up)} up at once{(Shown(ScreenNames.MainMenu) ? " with the menu" : "")}");
        }
        if (pauseShown != paused)
        {
            throw Fault($"the pause popup is {(pauseShown ? "up" : "down")} but the play loop is {(paused ? "" : "not ")}paused");
        }
        if (Host.Clock.TimeScale == 0 && !paused && !overlay)
        {
            throw Fault("the clock stands still with no pause and no ad");
        }

        var uncoveredAtRest = AtRest() && !paused && !offerShown && !Shown(ScreenNames.GameOverPopup) && !Shown(ScreenNames.MainMenu);
        if (uncoveredAtRest || WaysOn.Any(CanPress))
        {
            lastWayOn = Host.Clock.RealTime;
        }
        else if (Host.Clock.RealTime - lastWayOn > StuckSeconds)
        {
            throw Fault($"no way on for {StuckSeconds} s");
        }

        pauses += pauseShown && !pauseWasShown ? 1 : 0;
        offers += offerShown && !offerWasShown ? 1 : 0;
        (pauseWasShown, offerWasShown) = (pauseShown, offerShown);
    }

    private bool AtRest() =>
        Game.currentGameState == GameState.PLAY && Game.blockState == BlockState.NONE && Host.Engine.Tweens.Count == 0;

    /// <summary>What keeps the board from being at rest: a pending step, a full row, a block over empty cells.</summary>
    private List<string> SettleBreaches()
    {
        var play = Game;
        var found = new List<string>();
        if (play.blockState != BlockState.NONE)
        {
            found.Add($"{play.blockState} is pending");
        }
        var w = PlayingController.gridWidth;
        var h = PlayingController.gridHeight;
        if (play.gridInGame.Count != h)
        {
            return found;
        }
        for (var y = 0; y < h; y++)
        {
            if (Enumerable.Range(0, w).All(x => play.GetCell(x, y) is not null))
            {
                found.Add($"row {y} is full");
            }
        }
        foreach (var block in BlockController.instance!.GetBlockInBoard)
        {
            if (block.GameObject == play.selectedBlock)
            {
                continue;
            }
            var x = block.GetIntPositionX;
            var y = block.GetIntPositionY;
            if (y >= 1 && y < h && Enumerable.Range(x, block.blockType).All(c => c >= 0 && c < w && play.GetCell(c, y - 1) is null))
            {
                found.Add($"{block.GameObject.Name} at ({x}, {y}) has nothing under it");
            }
        }
        return found;
    }

    private bool AdOverlayUp() =>
        AdsFacade.instance is { IsAdShowing: true } || LoadingPopup.Instance?.uiRoot is { ActiveInHierarchy: true }
        || Shown(LocalAdScene.Overlay);

    // The screens are built once; their objects are looked up once.
    private GameObject? Named(string name)
    {
        if (!named.TryGetValue(name, out var go) || go is { IsDestroyed: true })
        {
            go = Host.Engine.FindIncludingInactive(name);
            named[name] = go;
        }
        return go;
    }

    private bool Shown(string name) => Named(name) is { IsDestroyed: false, ActiveInHierarchy: true };

    private Vector2? Centre(string name)
    {
        var rect = Shown(name) ? Named(name)!.GetComponent<RectTransform>() : null;
        return rect is null ? null : Host.Engine.Ui.ScreenRect(rect).Center;
    }

    /// <summary>Whether a click at the control's centre would reach it.</summary>
    public bool CanPress(string name)
    {
        var go = Shown(name) ? Named(name) : null;
        var button = go?.GetComponent<Button>();
        var rect = go?.GetComponent<RectTransform>();
        if (button is null || rect is null || !UiSystem.IsInteractable(button))
        {
            return false;
        }
        return Host.Engine.Ui.ButtonAt(Host.Engine.Ui.ScreenRect(rect).Center) == button;
    }

    private void Remember(string line)
    {
        history.Enqueue(line);
        if (history.Count > HistoryLength)
        {
            history.Dequeue();
        }
    }

    private RandomInputFault Fault(string what, Exception? inner = null)
    {
        var play = Game;
        var text =
            $"{what}\nseed {Seed}, board {(Small ? "8x8" : "10x10")}, event {events} (replay: RandomInputRun.Run({Seed}, {events + 1}, {(Small ? "true" : "false")}))\n" +
            $"state {play.currentGameState}, block state {play.blockState}, turn running {play.coroutineUpdate?.IsRunning == true}, " +
            $"building {play.IsBuilding}, paused {play.pauseGame}, time scale {Host.Clock.TimeScale}, tweens {Host.Engine.Tweens.Count}, " +
            $"tutorial {BlockController.instance?.tutorial}\n{Host.Board.ToText()}\nlast events:\n{string.Join('\n', history)}";
        return new RandomInputFault(text, inner);
    }
}

/// <summary>A fault found by a random-input run, with the seed and the events that led to it.</summary>
public sealed class RandomInputFault(string message, Exception? inner) : Exception(message, inner);
