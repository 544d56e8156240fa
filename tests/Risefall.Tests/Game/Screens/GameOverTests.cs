/*
 * Plays whole games to their end and checks what the player is offered, what is shown and how
 * often the game is ended. GameSession makes the moves and presses the controls; a test sets
 * whether a rewarded ad is ready, and that decides at game over between the second-chance offer
 * and an immediate end. From the offer, the tests follow a decline, a lapse, a reward and an ad
 * closed without one. The remaining tests cover restart, home, the best scores of the two boards
 * and what a later launch reads back.
 */
using Risefall.Content.Art;
using Risefall.Content.Sounds;
using Risefall.Game.Blocks;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Services;

namespace Risefall.Tests.Game.Screens;

/// <summary>Whole games to their end: with and without the second-chance offer, and what follows.</summary>
public sealed class GameOverTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each starts with its own
    /// session and data folder.
    /// </summary>
    private readonly GameSession s = GameSession.Open();

    /// <summary>
    /// Runs after every test, also after the one that has already disposed the session itself, so a
    /// second Dispose must do no harm.
    /// </summary>
    public void Dispose() => s.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutAReadyAdTheGameEndsAndTwoSecondsLaterThePopupShowsTheScores(bool small)
    {
        s.StartFromMenu(small);
        s.PlayUntilGameOver();
        // No rewarded ad was set as loaded, so game over goes straight to the end.
        Assert.False(s.OfferShown);
        Assert.True(s.Ended);
        var end = s.Time;
        Assert.Equal(1, s.GameEnds);
        // Nothing on the play screen can restart the game under the popup that is on its way.
        Assert.False(s.Host.Click("ReplayButton"));
        // Uses Host.Click, which reports a refused press as false; the session's own Click would
        // fail the test.
        Assert.False(s.Host.Click("PauseButton"));
        Assert.True(s.Host.StepUntil(() => s.Shown("GameOverPopup"), 3));
        Assert.Equal(end + 2, s.Time, 6);
        Assert.Equal(DataInGame.CurrentScore.ToString(), s.Host.Text("GameOverScoreText"));
        // Each board has its own best, and the popup must show that of the board just played.
        var best = small ? DataInGame.BestScore8x8 : DataInGame.BestScore10x10;
        Assert.Equal(best.ToString(), s.Host.Text("GameOverBestText"));
        Assert.Contains(GameSounds.GameOverName, s.Host.Audio.Played);
    }

    [Fact]
    public void TheGameOverPopupAsksForAnInterstitialWhenOneIsLoaded()
    {
        s.StartFromMenu(true);
        s.PlayUntilGameOver();
        var ads = s.Host.Ads;
        // Loaded in the two seconds between the end of the game and the popup, so the ad is there
        // when the popup asks for it.
        ads.SetLoaded(AdFormat.Interstitial, true);
        Assert.True(s.Host.StepUntil(() => s.Shown("GameOverPopup"), 3));
        // The facade holds its loading overlay for a second before the ad itself.
        Assert.Equal(0, ads.Shown(AdFormat.Interstitial));
        Assert.True(s.Host.StepUntil(() => ads.Shown(AdFormat.Interstitial) == 1, 2));
        Assert.True(s.Shown("GameOverPopup"));
    }

    [Fact]
    public void RestartFromTheGameOverPopupClosesItAndPlaysANewGame()
    {
        s.StartFromMenu(true);
        s.PlayUntilGameOver();
        Assert.True(s.Host.StepUntil(() => s.Shown("GameOverPopup"), 3));
        s.Click("GameOverRestartButton");
        Assert.False(s.Shown("GameOverPopup"));
        s.WaitForRest();
        // The restarted game must not carry over the score of the one that ended.
        Assert.Equal(0, s.Play.currentScore);
        Assert.True(s.Move());
        s.WaitForRest();
    }

    [Fact]
    public void HomeFromTheGameOverPopupClosesItAndAnotherGameCanStart()
    {
        s.StartFromMenu(true);
        s.PlayUntilGameOver();
        Assert.True(s.Host.StepUntil(() => s.Shown("GameOverPopup"), 3));
        s.Click("GameOverHomeButton");
        Assert.False(s.Shown("GameOverPopup"));
        Assert.True(s.Shown("MainMenu"));
        s.Host.Advance(1);
        s.StartFromMenu(false);
        Assert.True(s.Move());
        s.WaitForRest();
    }

    [Fact]
    public void WithAReadyAdTheOfferShowsAndTheGameWaitsForIt()
    {
        // Has to be set before the board fills up, because readiness is looked at when the game is
        // over.
        s.RewardedAdReady = true;
        s.StartFromMenu(true);
        s.PlayUntilGameOver();
        Assert.True(s.OfferShown);
        // Marks the second chance of this game as used; a new game clears it.
        Assert.True(s.Flow.secondChance);
        Assert.Equal(0, s.GameEnds);
        Assert.Equal("5", s.Host.Text("SecondChanceCountText"));
        // The offer layer takes the clicks meant for the play screen.
        Assert.False(s.Host.Click("PauseButton"));
    }

    [Fact]
    public void DeclineClosesTheOfferAndEndsTheGameOnceEvenAfterTheCountdownWouldHaveLapsed()
    {
        s.RewardedAdReady = true;
        s.StartFromMenu(true);
        s.PlayUntilGameOver();
        s.Host.Advance(2);
        s.Click("SecondChanceNoButton");
        Assert.False(s.OfferShown);
        Assert.Equal(1, s.GameEnds);
        Assert.True(s.Host.StepUntil(() => s.Shown("GameOverPopup"), 3));
        // Longer than the six seconds the offer lasts, so a countdown left running after the
        // decline would end the game a second time and raise the count to 2.
        s.Host.Advance(10);
        Assert.Equal(1, s.GameEnds);
        Assert.DoesNotContain(Analytics.Events, e => e.Name == Analytics.LevelEndEvent);
    }

    [Fact]
    public void TheOfferLapsesSixSecondsAfterItShowsAndEndsTheGameOnce()
    {
        s.RewardedAdReady = true;
        s.StartFromMenu(true);
        s.PlayUntilGameOver();
        var shown = s.Time;
        Assert.True(s.Host.StepUntil(() => !s.OfferShown, 8));
        // The count starts at 5, yet the offer stays for six seconds. The popup follows two
        // seconds after the end, hence shown + 8 below.
        Assert.Equal(shown + 6, s.Time, 6);
        Assert.Equal(1, s.GameEnds);
        Assert.True(s.Host.StepUntil(() => s.Shown("GameOverPopup"), 3));
        Assert.Equal(shown + 8, s.Time, 6);
        s.Host.Advance(10);
        Assert.Equal(1, s.GameEnds);
        Assert.DoesNotContain(Analytics.Events, e => e.Name == Analytics.LevelEndEvent);
    }

    [Fact]
    public void TakingTheAdKeepsTheOfferUpUntilTheRewardThenTheGameGoesOnWithTheTopRowsGone()
    {
        s.RewardedAdReady = true;
        s.StartFromMenu(true);
        s.PlayUntilGameOver();
        s.Click("SecondChanceAdButton");
        // The press alone does not close the offer; only the reward does, so that an ad without
        // one can return the player to it.
        Assert.True(s.OfferShown);
        // While the ad loads its overlay covers the offer: neither control takes a second press.
        s.Host.Step();
        Assert.False(s.Host.Click("SecondChanceNoButton"));
        Assert.False(s.Host.Click("SecondChanceAdButton"));
        // The limit leaves room for the facade's one-second wait before the ad.
        Assert.True(s.Host.StepUntil(() => !s.OfferShown, 3));
        Assert.Equal(1, s.Host.Ads.Shown(AdFormat.Rewarded));
        // The countdown must be stopped by now, or it would end a game that is being played again.
        Assert.False(s.Countdown.isUpdate);
        s.WaitForRest();
        Assert.Equal(0, s.GameEnds);
        // The wipe took every row from the top down to row gridWidth / 2.
        Assert.All(BlockController.instance!.GetBlockInBoard, b => Assert.True(b.GetIntPositionY < PlayingController.gridWidth / 2));
        // Assert.All passes on an empty collection, so this makes sure that the wipe left blocks
        // to check. On the small board gridWidth / 2 is 4, which leaves rows 0 to 3.
        Assert.NotEmpty(BlockController.instance!.GetBlockInBoard);
        // Long after, the countdown the offer started has not ended the game.
        s.Host.Advance(8);
        Assert.Equal(0, s.GameEnds);

        // A second game over in the same game ends it without an offer, even with an ad ready.
        s.RewardedAdReady = true;
        // With an ad ready again, only the second chance already used can be the reason that no
        // offer appears.
        s.PlayUntilGameOver();
        Assert.False(s.OfferShown);
        Assert.Equal(1, s.GameEnds);
        // Exactly one level-end event in a game that went on after the reward; the decline and
        // lapse tests expect none.
        Assert.Single(Analytics.Events, e => e.Name == Analytics.LevelEndEvent);
    }

    [Fact]
    public void TheCountdownStandsStillFromTheAdPressAndGoesOnToLapseWhenTheAdGivesNoReward()
    {
        s.RewardedAdReady = true;
        s.StartFromMenu(true);
        s.PlayUntilGameOver();
        s.Host.Advance(3);
        // Chosen before the press, so that the ad is already set to close without a reward when it
        // shows.
        s.Host.Ads.Ending = AdEnding.ClosedEarly;
        s.Click("SecondChanceAdButton");
        // The remaining time at the press, to be compared during the ad and again after it.
        var left = s.Countdown.duration;
        // The facade waits a second before the ad; the ad closes at the end of the frame it shows in.
        Assert.True(s.Host.StepUntil(() => s.Host.Ads.Shown(AdFormat.Rewarded) == 1, 2));
        Assert.Equal(left, s.Countdown.duration);
        // Steps past the end of the frame in which the ad closes, after which the offer is still
        // up and the countdown may run again.
        s.Host.Step(2);
        Assert.True(s.OfferShown);
        Assert.Equal(0, s.GameEnds);
        var resumed = s.Time;
        Assert.True(s.Host.StepUntil(() => !s.OfferShown, 5));
        // Compared to one decimal only, because the countdown resumes a frame or so before the
        // time noted above.
        Assert.Equal(resumed + left, s.Time, 1);
        Assert.Equal(1, s.GameEnds);
        Assert.True(s.Host.StepUntil(() => s.Shown("GameOverPopup"), 3));
    }

    [Fact]
    public void TheAdControlIsIgnoredWhenTheAdIsNoLongerReady()
    {
        s.RewardedAdReady = true;
        s.StartFromMenu(true);
        s.PlayUntilGameOver();
        var shown = s.Time;
        // The ad is lost after the offer has appeared, so the offer stays but its ad control has
        // nothing to show.
        s.RewardedAdReady = false;
        s.Host.Advance(2);
        s.Click("SecondChanceAdButton");
        Assert.True(s.Countdown.Enabled);
        Assert.True(s.Host.StepUntil(() => !s.OfferShown, 8));
        // Still six seconds from the showing: the ignored press neither paused nor restarted the
        // countdown.
        Assert.Equal(shown + 6, s.Time, 6);
        Assert.Equal(1, s.GameEnds);
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("home")]
    public void ANewGameOffersTheSecondChanceAgain(string how)
    {
        s.RewardedAdReady = true;
        s.StartFromMenu(true);
        s.PlayUntilGameOver();
        // Uses up the second chance of the first game, so that the offer at the end proves it was
        // given back.
        s.Click("SecondChanceNoButton");
        Assert.True(s.Host.StepUntil(() => s.Shown("GameOverPopup"), 3));
        if (how == "restart")
        {
            s.Click("GameOverRestartButton");
            s.WaitForRest();
        }
        else
        {
            s.Click("GameOverHomeButton");
            s.Host.Advance(1);
            s.StartFromMenu(true);
        }
        Assert.False(s.Flow.secondChance);
        s.RewardedAdReady = true;
        s.PlayUntilGameOver();
        Assert.True(s.OfferShown);
    }

    [Fact]
    public void AGameOnTheLargeBoardNeverChangesTheSmallBoardsBestScore()
    {
        // Both the stored value and the one in memory are set, as the session has already loaded
        // its scores. A best of 3 is low enough for a wrongly credited row, worth 8 on the small
        // board, to replace it.
        s.Host.Settings.SetInt("BestScore8x8", 3);
        DataInGame.BestScore8x8 = 3;
        s.StartFromMenu(false);
        Assert.True(s.PlayUntilScore(), "no row was cleared");
        s.PlayUntilGameOver();
        Assert.True(s.Host.StepUntil(() => s.Shown("GameOverPopup"), 3));
        Assert.True(DataInGame.BestScore10x10 > 0);
        Assert.Equal(3, DataInGame.BestScore8x8);
        // The default of -1 tells a missing key from a stored score.
        Assert.Equal(3, s.Host.Settings.GetInt("BestScore8x8", -1));
        Assert.Equal(DataInGame.BestScore10x10, s.Host.Settings.GetInt("BestScore10x10", -1));
        Assert.Equal(DataInGame.BestScore10x10.ToString(), s.Host.Text("GameOverBestText"));
    }

    [Fact]
    public void BestScoresAndSwitchesSurviveANewLaunch()
    {
        s.StartFromMenu(true);
        Assert.True(s.PlayUntilScore(), "no row was cleared");
        // Read during play, before any game over with this score, so the best must be recorded as
        // soon as a row is cleared.
        var best8 = DataInGame.BestScore8x8;
        s.Click("HomeButton");
        s.Host.Advance(1);
        s.StartFromMenu(false);
        Assert.True(s.PlayUntilScore(), "no row was cleared");
        var best10 = DataInGame.BestScore10x10;
        s.Click("PauseButton");
        s.Click("PauseSoundButton");
        s.Click("PauseMusicButton");
        var folder = s.Folder;
        // Closes the first session before its folder is opened again; the folder's path is read
        // beforehand.
        s.Dispose();

        using var again = GameSession.Open(folder);
        // Rules out a comparison of zeros, which would pass without anything having been saved.
        Assert.True(best8 > 0 && best10 > 0);
        Assert.Equal((best8, best10), (DataInGame.BestScore8x8, DataInGame.BestScore10x10));
        Assert.Equal((0f, 0f), (DataInGame.IsSoundSave, DataInGame.IsMusicSave));
        // The icons must match the restored switches from the start, with no press in the new
        // session.
        Assert.Equal(GameArt.SoundOff.Name, again.Host.Icon("SoundIcon"));
        Assert.Equal(GameArt.MusicOff.Name, again.Host.Icon("MusicIcon"));
    }
}
