using Risefall.Content.Screens;
using Risefall.Platform;
using Risefall.Services;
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
        ScreenNames.Continue, ScreenNames.HowToPlayClose,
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
                games += name == ScreenNames.Start ? 1 : 0;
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
