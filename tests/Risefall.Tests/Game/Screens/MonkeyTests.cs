using Risefall.Content.Screens;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Services;
using Risefall.Tests.Fixtures;
using Xunit.Abstractions;

namespace Risefall.Tests.Game.Screens;

/// <summary>A player who presses whatever is on the screen, moves blocks, waits and leaves the window at
/// random, with ads coming and going. The game must never get stuck: there is always a control to press or a move to make,
/// and the clock only stands still under the pause popup.</summary>
public sealed class MonkeyTests
{
    private readonly ITestOutputHelper output;

    public MonkeyTests(ITestOutputHelper output) => this.output = output;

    private static readonly string[] Controls = ScreenHost.ControlNames()
        .Where(n => n.EndsWith("Button", StringComparison.Ordinal)).ToArray();

    // The controls that lead on from a menu or popup; the switches and the board choice do not.
    private static readonly string[] WaysOn =
    [
        ScreenNames.Start, ScreenNames.Resume, ScreenNames.PauseRestart, ScreenNames.PauseHome, ScreenNames.GameOverRestart,
        ScreenNames.GameOverHome, ScreenNames.SecondChanceAd, ScreenNames.SecondChanceDecline, ScreenNames.LeaderboardClose,
        ScreenNames.Continue, ScreenNames.HowToPlayClose, ScreenNames.NewGameYes, ScreenNames.NewGameNo, ScreenNames.SettingsClose,
        ScreenNames.ControlsClose,
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ARandomPlayerNeverGetsStuck(int seed)
    {
        using var s = GameSession.Open(seed: seed);
        var random = new Random(seed);
        int games = 0, moves = 0, clicks = 0, offers = 0, ends = 0;
        bool offerWasShown = false, endWasShown = false;
        for (var action = 0; action < 400; action++)
        {
            s.Host.Ads.SetLoaded(AdFormat.Rewarded, random.Next(2) == 0);
            s.Host.Ads.Ending = random.Next(4) != 0 ? AdEnding.Watched : AdEnding.ClosedEarly;
            var roll = random.Next(100);
            var pressable = Controls.Where(n => CanPress(s, n)).ToArray();
            // In play the player mostly moves; over a menu or popup they press something.
            var pressChance = Covered(s) ? 90 : 4;
            if (roll < pressChance && pressable.Length > 0)
            {
                var name = pressable[random.Next(pressable.Length)];
                games += name is ScreenNames.Start or ScreenNames.NewGameYes ? 1 : 0;
                clicks += s.Host.Click(name) ? 1 : 0;
            }
            else if (roll < 90 && s.AtRest && !Covered(s))
            {
                moves += s.Move() ? 1 : 0;
            }
            else if (roll < 93)
            {
                // The window loses the focus for a moment.
                s.Host.Engine.NotifyFocusChanged(false);
                s.Host.Advance(random.NextDouble());
                s.Host.Engine.NotifyFocusChanged(true);
            }
            else
            {
                s.Host.Advance(random.NextDouble() * 3);
            }
            s.Host.Step();
            Assert.True(s.Host.StepUntil(() => (s.AtRest && !Covered(s)) || WaysOn.Any(n => CanPress(s, n)), 12), $"stuck after action {action}");
            // The game-over popup belongs to an ended game, the offer to one that has not ended.
            Assert.True(!s.Shown(ScreenNames.GameOverPopup) || s.Ended, $"game-over popup over a game in play after action {action}");
            Assert.True(!s.OfferShown || !s.Ended, $"offer over an ended game after action {action}");
            offers += s.OfferShown && !offerWasShown ? 1 : 0;
            ends += s.Shown(ScreenNames.GameOverPopup) && !endWasShown ? 1 : 0;
            (offerWasShown, endWasShown) = (s.OfferShown, s.Shown(ScreenNames.GameOverPopup));
            Assert.True(s.Host.Clock.TimeScale > 0 || s.Shown(ScreenNames.PausePopup), $"clock stopped without the pause after action {action}");
        }
        output.WriteLine($"games {games}, moves {moves}, clicks {clicks}, offers {offers}, game-over popups {ends}");
        Assert.True(games > 0 && moves > 100 && ends > 0, $"games {games}, moves {moves}, clicks {clicks}");
    }

    /// <summary>A player on keys or a pad alone, pressing at random: nothing gets stuck, and a shown focus is
    /// always on a control that a click would press, with the ring on it.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ARandomPlayerOnKeysAndAPadNeverGetsStuck(int seed)
    {
        using var s = GameSession.Open(seed: seed);
        var random = new Random(seed);
        GameAction[] actions =
        [
            GameAction.Up, GameAction.Down, GameAction.Left, GameAction.Right, GameAction.Next, GameAction.Confirm,
            GameAction.Confirm, GameAction.Pause, GameAction.Mute, GameAction.BoosterOne, GameAction.BoosterTwo, GameAction.BoosterThree,
        ];
        var keys = new FocusDriver(s.Host, pad: false);
        var pad = new FocusDriver(s.Host, pad: true);
        var starts = 0;
        var seen = new HashSet<string>();
        string[] screens = [ScreenNames.PausePopup, ScreenNames.GameOverPopup, ScreenNames.SecondChancePopup, ScreenNames.NewGamePopup];
        for (var action = 0; action < 1500; action++)
        {
            s.Host.Ads.SetLoaded(AdFormat.Rewarded, random.Next(2) == 0);
            var what = actions[random.Next(actions.Length)];
            var onMenu = s.Shown(ScreenNames.MainMenu);
            (random.Next(2) == 0 ? keys : pad).Press(what);
            starts += onMenu && !s.Shown(ScreenNames.MainMenu) ? 1 : 0;
            s.Host.Step(random.Next(1, 20));
            Assert.True(s.Host.StepUntil(() => (s.AtRest && !Covered(s)) || WaysOn.Any(n => CanPress(s, n)) || s.Shown(ScreenNames.SettingsScreen), 12), $"stuck after action {action}");
            seen.UnionWith(screens.Where(s.Shown));
            var focus = FocusDriver.Focus;
            if (focus is { Shown: true, Focused: { } on } && !s.Host.Engine.Input.KeysTakenByText)
            {
                Assert.True(CanPress(s, on.GameObject.Name) || !on.GameObject.ActiveInHierarchy, $"focus on {on.GameObject.Name}, which cannot be pressed, after action {action}");
            }
        }
        output.WriteLine($"starts {starts}, seen {string.Join(", ", seen)}");
        Assert.True(starts > 1 && seen.Contains(ScreenNames.PausePopup), $"starts {starts}, seen {string.Join(", ", seen)}");
    }

    /// <summary>Random presses, drags, releases and control clicks at random frames, the first game the
    /// tutorial: nothing gets stuck and the grid is whole at every rest.</summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(1, false)]
    public void RandomInputOverTheRealControlsFindsNoStuckState(int seed, bool small)
    {
        var report = RandomInputRun.Run(seed, 1500, small);
        output.WriteLine(report.ToString());
        Assert.True(report.Turns > 50 && report.Pauses > 10 && report.Rests > 100, report.ToString());
    }

    /// <summary>Seeds that found the pause faults within their first events: a fall, a clear (a full row) or the
    /// tutorial's second step left pending by a pause with no turn to take it, in the tutorial and after it.</summary>
    [Theory]
    [InlineData(1, 60, true)]
    [InlineData(2, 58, true)]
    [InlineData(8, 35, false)]
    [InlineData(6, 115, false)]
    public void SeedsThatFoundPauseFaultsPlayThrough(int seed, int events, bool small)
    {
        var report = RandomInputRun.Run(seed, events, small, settings: false);
        Assert.True(report.Pauses > 0, report.ToString());
    }

    /// <summary>Seeds that found grid faults: a game continued from a save whose oldest row stood on the board
    /// (a game that began with the tutorial), then moved: that row was left behind by the pushes.</summary>
    [Theory]
    [InlineData(100, 188, true)]
    public void SeedsThatFoundGridFaultsPlayThrough(int seed, int events, bool small)
    {
        var report = RandomInputRun.Run(seed, events, small, settings: false);
        Assert.True(report.TutorialDone && report.Rests > 20, report.ToString());
    }

    /// <summary>Long runs: set RISEFALL_FUZZ_EVENTS (for example 100000) for that many events per seed and
    /// board, over RISEFALL_FUZZ_SEEDS seeds (default 4) from RISEFALL_FUZZ_FIRST_SEED (default 100), so that
    /// several processes can share the seeds. Every seed and board runs; the failures are listed at the end.</summary>
    [Fact]
    public void LongRandomInputRuns()
    {
        var events = RandomInputRun.EventsFromEnvironment();
        if (events == 0)
        {
            return;
        }
        var seeds = int.TryParse(Environment.GetEnvironmentVariable("RISEFALL_FUZZ_SEEDS"), out var n) && n > 0 ? n : 4;
        var first = int.TryParse(Environment.GetEnvironmentVariable("RISEFALL_FUZZ_FIRST_SEED"), out var f) ? f : 100;
        var failures = new List<string>();
        for (var seed = first; seed < first + seeds; seed++)
        {
            foreach (var small in new[] { true, false })
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                try
                {
                    output.WriteLine($"{RandomInputRun.Run(seed, events, small)}, {clock.Elapsed.TotalSeconds:0} s");
                }
                catch (RandomInputFault e)
                {
                    output.WriteLine($"seed {seed} on {(small ? "8x8" : "10x10")} FAILED after {clock.Elapsed.TotalSeconds:0} s: {e.Message}");
                    var lines = e.Message.Split('\n');
                    failures.Add($"{lines[1]}: {lines[0]}");
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static bool Covered(GameSession s) =>
        s.Shown(ScreenNames.MainMenu) || s.Shown(ScreenNames.PausePopup) || s.Shown(ScreenNames.GameOverPopup) || s.OfferShown
        || s.Shown(ScreenNames.HowToPlayPopup);

    private static bool CanPress(GameSession s, string name)
    {
        var go = s.Host.Engine.Find(name);
        var button = go?.GetComponent<Button>();
        var rect = go?.GetComponent<RectTransform>();
        if (button is null || rect is null || !UiSystem.IsInteractable(button))
        {
            return false;
        }
        return s.Host.Engine.Ui.ButtonAt(s.Host.Engine.Ui.ScreenRect(rect).Center) == button;
    }
}
