using Risefall.Game.Blocks;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Services;

namespace Risefall.Tests.Game.Screens;

/// <summary>Whole games driven through the screens' controls and the pointer, with the tutorial already
/// done, on a data folder that a later session may reopen.</summary>
internal sealed class GameSession : IDisposable
{
    private readonly Random random;

    private GameSession(HeadlessHost host, int seed)
    {
        Host = host;
        random = new Random(seed);
    }

    public HeadlessHost Host { get; }
    public string Folder => Host.DataDirectory;
    public PlayingController Play => PlayingController.instance!;
    public PopupController Flow => PopupController.instance!;
    public SecondChance Countdown => Flow.secondChancePopup!;
    public double Time => Host.Clock.Time;

    public static GameSession Open(string? folder = null, int seed = 1, bool localAds = false, bool analyticsFile = false, bool backend = false, string? backendUrl = null, int? databaseBusySeconds = null, bool tutorialDone = true)
    {
        folder ??= ScreenHost.NewDataFolder();
        if (tutorialDone)
        {
            using var first = HeadlessHost.Start(new HostOptions { DataDirectory = folder, Seed = seed });
            first.Settings.SetInt("Tutorial", 1);
        }
        var host = HeadlessHost.Start(new HostOptions { DataDirectory = folder, Seed = seed, LocalAds = localAds, AnalyticsFile = analyticsFile, Backend = backend, BackendUrl = backendUrl, DatabaseBusySeconds = databaseBusySeconds });
        host.Step();
        return new GameSession(host, seed);
    }

    public void Dispose() => Host.Dispose();

    public bool RewardedAdReady
    {
        set => Host.Ads.SetLoaded(AdFormat.Rewarded, value);
    }

    /// <summary>The times the play loop was told to end the game.</summary>
    public int GameEnds => Analytics.AppEventsSent.Count(e => e.Name == "achievement_unlocked");

    /// <summary>The player may move. (After a second chance the turn cycle keeps running idle frames.)</summary>
    public bool AtRest => Play.currentGameState == GameState.PLAY && Play.blockState == BlockState.NONE && Host.Engine.Tweens.Count == 0;

    public bool OfferShown => Countdown.GameObject.ActiveInHierarchy;

    public bool Ended => Flow.playControls is { Interactable: false };

    public bool Shown(string name) => Host.IsShown(name);

    public void Click(string name) => Host.ClickOrFail(name);

    public void WaitForRest(double seconds = 20) => Assert.True(Host.StepUntil(() => AtRest, seconds), "the board never came to rest");

    public void StartFromMenu(bool small)
    {
        Click(small ? "Board8x8Button" : "Board10x10Button");
        Click("StartButton");
        // Over a kept game the menu asks first.
        if (Shown("NewGamePopup"))
        {
            Click("NewGameYesButton");
        }
        WaitForRest();
    }

    /// <summary>Slides a movable block to another column with the pointer; false when none can move.</summary>
    public bool Move()
    {
        var candidates = SelfPlay.Slides();
        if (candidates.Count == 0)
        {
            return false;
        }
        var (chosen, column) = candidates[random.Next(candidates.Count)];
        SlideWithThePointer(chosen, column);
        return true;
    }

    /// <summary>Drags the block along its row to the column, a frame at each of press, move and release.</summary>
    private void SlideWithThePointer(BlockObj block, int column)
    {
        var p = block.Transform.Position;
        Host.Pointer.Press(p.X, p.Y);
        Host.Step();
        Host.Pointer.MoveTo(column, p.Y);
        Host.Step();
        Host.Pointer.Release();
        Host.Step();
    }

    /// <summary>Makes the tutorial's two guided moves with the pointer, each onto the one column it takes.</summary>
    public void PlayTutorial()
    {
        var guide = TutorialManager.instance!;
        for (var step = 0; step < 2; step++)
        {
            Assert.True(Host.StepUntil(() => AtRest && guide.countTutorial == step + 1, 20), $"the tutorial's step {step + 1} never showed");
            SlideWithThePointer(guide.blockObjs[step], step == 0 ? 5 : 3);
        }
        Assert.True(Host.StepUntil(() => AtRest && BlockController.instance is { tutorial: false }, 20), "the tutorial never ended");
    }

    /// <summary>Moves until the turn cycle reaches game over: the offer shows or the game ends.</summary>
    public void PlayUntilGameOver(int maxMoves = 400)
    {
        for (var i = 0; i < maxMoves; i++)
        {
            Assert.True(Host.StepUntil(() => AtRest || OfferShown || Ended, 30), "the turn never ended");
            if (OfferShown || Ended)
            {
                return;
            }
            if (!Move())
            {
                throw new InvalidOperationException("no block can move");
            }
        }
        throw new InvalidOperationException("the game did not end");
    }

    /// <summary>Moves until a row has been cleared in this game, starting again from the game-over popup
    /// when a game ends without one.</summary>
    public bool PlayUntilScore(int maxMoves = 2000)
    {
        for (var i = 0; i < maxMoves; i++)
        {
            Assert.True(Host.StepUntil(() => AtRest || OfferShown || Ended, 30), "the turn never ended");
            if (Play.currentScore > 0)
            {
                return true;
            }
            if (OfferShown)
            {
                Click("SecondChanceNoButton");
            }
            if (Ended)
            {
                Assert.True(Host.StepUntil(() => Shown("GameOverPopup"), 3));
                Click("GameOverRestartButton");
                WaitForRest();
            }
            else if (!Move())
            {
                return false;
            }
        }
        return false;
    }
}
