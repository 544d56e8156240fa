/*
 * Plays whole games in a GameSession against a server on the loopback address, then checks the
 * result from outside the game. A session's SocialController hands calls to its worker and keeps
 * unsent games in a pending file; stepping the host runs frames and delivers the worker's results.
 * Most checks then sign in through a separate HttpGameBackend with the secret read from the
 * session's folder, so they see what the server stored and not what the game believes. The
 * controller is reached through a static instance, so it is read after the session it belongs to
 * has been opened. The last class swaps the server for a bare listener that never replies.
 */
using System.Net;
using System.Net.Sockets;
using Risefall.Content.Screens;
using Risefall.Game.Play;
using Risefall.Game.Social;
using Risefall.Server;
using Risefall.Social;
using Risefall.Tests.Fixtures;
using Risefall.Tests.Game.Screens;
using Risefall.Tests.Social;

namespace Risefall.Tests.Game.Social;

/// <summary>The game against a leaderboard server on the loopback address that is down at first.</summary>
public sealed class ServerRoundTripTests
{
    /// <summary>
    /// Covers the whole detour of a game: kept in the pending file while the server is down, sent
    /// by a later retry, then removed from the file and found in the server's statistics.
    /// </summary>
    [Fact]
    public async Task AGameFinishedWhileTheServerIsDownReachesItOnceItIsUp()
    {
        var place = new LoopbackServer();
        // The address is known before the server starts, so the session can be opened against it
        // while nothing answers there.
        var url = place.Url;
        using var s = GameSession.Open(backendUrl: url, backend: true);
        var social = SocialController.instance!;
        Settle(s);
        Assert.Equal(SocialState.Offline, social.State);
        s.StartFromMenu(small: true);
        s.PlayUntilGameOver();
        Settle(s);
        var score = social.LastGame!.Score;
        // Opening the file anew reads what reached the disk, not what the controller holds in
        // memory.
        Assert.Equal(1, PendingGames.Open(Path.Combine(s.Folder, SocialController.PendingFile)).Count);

        await using var server = await place.Start();
        // The next try, at most the longest wait away, finds the server.
        Assert.True(s.Host.StepUntil(() => social.RetryIn > 1e6 && social.Worker!.Pending == 0, SocialController.LongestRetrySeconds + 5));
        Settle(s);
        // The file must be empty as well as the game sent, or the same game would still be waiting
        // for another try.
        Assert.Equal(0, PendingGames.Open(Path.Combine(s.Folder, SocialController.PendingFile)).Count);
        Assert.Equal(SocialState.Online, social.State);
        Assert.Contains(s.Host.Log, l => l.Contains("1 game(s) sent to the server"));

        using var client = new HttpGameBackend(new Uri(url));
        // The game's secret signs in as its player; its device id, which analytics see, signs in no one.
        var secretPath = Path.Combine(s.Folder, SocialController.SecretFile);
        var secret = File.ReadAllLines(secretPath)[0];
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secretPath));
        }
        var me = await client.SignIn(secret);
        // A made-up secret together with the game's real device id must lead to a different
        // player, which shows that knowing the device id does not open the account.
        var byDevice = await client.SignIn(new string('d', 40), s.Host.Engine.App.DeviceId);
        Assert.NotEqual(me.PlayerId, byDevice.PlayerId);
        Assert.Equal(score, (await client.GetStats(me)).For(Boards.Small).BestScore);
        await server.StopAsync();
    }

    /// <summary>
    /// Shows that sending does not depend on the frame loop: the server has the score and the
    /// pending file is empty before the host takes a step.
    /// </summary>
    [Fact]
    public async Task AFinishedGameIsRecordedAndSentInOneCallWithoutAFrameBetween()
    {
        var place = new LoopbackServer();
        var url = place.Url;
        // A game made up here has no record to play again: the check is another test's.
        await using var server = await place.Start(o => o.CheckReplays = false);
        using var s = GameSession.Open(backendUrl: url, backend: true);
        var social = SocialController.instance!;
        Settle(s);
        Assert.Equal(SocialState.Online, social.State);

        var game = new FinishedGame(Boards.Small, 120, 7, 60_000, 2, 3, DateTimeOffset.Now);
        social.OnGameEnded(new EndedGame(game, new BoardSnapshot(8, 10, []), 5));
        // No frame runs here: the worker alone both records the game and sends it.
        Assert.True(social.Worker!.WaitRunning(TimeSpan.FromSeconds(10)));
        using var client = new HttpGameBackend(new Uri(url));
        var me = await client.SignIn(File.ReadAllLines(Path.Combine(s.Folder, SocialController.SecretFile))[0]);
        Assert.Equal(120, (await client.GetStats(me)).For(Boards.Small).BestScore);
        Assert.Equal(0, PendingGames.Open(Path.Combine(s.Folder, SocialController.PendingFile)).Count);
        // The log line is checked only after this step, because the worker's results reach the
        // game when a frame drains them.
        s.Host.Step();
        Assert.Contains(s.Host.Log, l => l.Contains("1 game(s) sent to the server"));
        await server.StopAsync();
    }

    /// <summary>
    /// The older player is written straight into the server's database while the server is down, so
    /// that the game's first successful sign-in finds a player known by device id alone.
    /// </summary>
    [Fact]
    public async Task APlayerMadeByAnOlderGameIsMovedToTheSecretOnceAndKeepsItsBest()
    {
        var place = new LoopbackServer();
        var url = place.Url;
        var database = place.DatabasePath;
        using var s = GameSession.Open(backendUrl: url, backend: true);
        var social = SocialController.instance!;
        Settle(s);
        Assert.Equal(SocialState.Offline, social.State);
        // The player an older game made on the server with this machine's device id, and its best.
        var deviceId = s.Host.Engine.App.DeviceId;
        long before;
        // The store is closed at the end of this block, before the server starts on the same
        // database.
        await using (var store = await SqliteStore.Open(database, keepOpen: false, _ => { }))
        {
            var service = new BackendService(store, new BackendOptions { MaxSubmissionsPerMinute = null });
            var old = await service.LoginWithDevice(deviceId);
            before = old.PlayerId;
            await service.SubmitGame(old, old.PlayerId, new FinishedGame(Boards.Small, 40, 7, 300_000, 2, 5, DateTimeOffset.UtcNow.AddHours(-1)));
        }

        await using var server = await place.Start();
        // The next game's sending signs in.
        s.StartFromMenu(small: true);
        s.PlayUntilGameOver();
        Assert.True(s.Host.StepUntil(() => social.State == SocialState.Online && social.Worker!.Pending == 0, SocialController.LongestRetrySeconds + 5));
        Settle(s);

        using var client = new HttpGameBackend(new Uri(url));
        var lines = File.ReadAllLines(Path.Combine(s.Folder, SocialController.SecretFile));
        var me = await client.SignIn(lines[0]);
        Assert.Equal(before, me.PlayerId);
        // The best is the higher of the two games: a new score of 25 leaves 40 standing, a new
        // score of 60 replaces it.
        Assert.Equal(Math.Max(40, social.LastGame!.Score), (await client.GetLeaderboard(me, Boards.Small, 10, 0)).Mine!.Score);
        // The move is noted beside the secret, so the device id goes to the server no more; nor does it sign in.
        Assert.Contains("signed-in", lines.Skip(1));
        Assert.NotEqual(before, (await client.SignIn(new string('x', 40), deviceId)).PlayerId);
        await server.StopAsync();
    }

    /// <summary>A new player's first game, the guided one, is played again by a checking server from the same
    /// guided start and stored with its score, its second chance taken on the way.</summary>
    [Fact]
    public async Task TheTutorialGameWithItsSecondChanceTakenIsCheckedAndStoredByTheServer()
    {
        var place = new LoopbackServer();
        var url = place.Url;
        await using var server = await place.Start();

        using var s = GameSession.Open(backendUrl: url, backend: true, tutorialDone: false);
        var social = SocialController.instance!;
        Settle(s);
        Assert.True(Risefall.Game.Blocks.BlockController.instance!.tutorial);
        // The second chance is taken through an ad button, so an ad is made ready before play
        // begins.
        s.RewardedAdReady = true;
        s.StartFromMenu(small: true);
        s.PlayTutorial();
        s.PlayUntilGameOver();
        Assert.True(s.OfferShown);
        s.Click("SecondChanceAdButton");
        Assert.True(s.Host.StepUntil(() => !s.OfferShown, 5));
        s.WaitForRest();
        s.PlayUntilGameOver();
        Assert.True(s.Host.StepUntil(() => social.LastGame is not null, 5));
        var game = social.LastGame!;
        // An idle worker is not enough, since between two tries it has nothing pending while the
        // game still waits on disk; the file must be empty too.
        Assert.True(s.Host.StepUntil(() => social.State == SocialState.Online && social.Worker!.Pending == 0
            && PendingGames.Open(Path.Combine(s.Folder, SocialController.PendingFile)).Count == 0, SocialController.LongestRetrySeconds + 5));
        Settle(s);
        Assert.DoesNotContain(s.Host.Log, l => l.Contains("refused"));

        using var client = new HttpGameBackend(new Uri(url));
        var me = await client.SignIn(File.ReadAllLines(Path.Combine(s.Folder, SocialController.SecretFile))[0]);
        var stats = (await client.GetStats(me)).For(Boards.Small);
        // One game played, with the final score: going on after the second chance continues the
        // same game and does not count as another.
        Assert.Equal((1, game.Score), (stats.GamesPlayed, stats.BestScore));
        await server.StopAsync();
    }

    /// <summary>Another player's game, checked by the server, is watched from its line to its score; the replay
    /// sends nothing and records nothing.</summary>
    [Fact]
    public async Task AnotherPlayersGameIsWatchedFromTheServersLeaderboard()
    {
        var place = new LoopbackServer();
        var url = place.Url;
        await using var server = await place.Start();

        FinishedGame played;
        // The first player's session is closed before the second opens, because both are reached
        // through the same static controller instance. The result is kept in a variable outside
        // the block.
        using (var a = GameSession.Open(backendUrl: url, backend: true, seed: 3))
        {
            var social = SocialController.instance!;
            a.StartFromMenu(small: true);
            a.PlayUntilGameOver();
            Assert.True(a.Host.StepUntil(() => social.State == SocialState.Online && social.Worker!.Pending == 0
                && PendingGames.Open(Path.Combine(a.Folder, SocialController.PendingFile)).Count == 0, SocialController.LongestRetrySeconds + 5));
            played = social.LastGame!;
        }

        using var b = GameSession.Open(backendUrl: url, backend: true, seed: 4);
        var watcher = SocialController.instance!;
        Settle(b);
        b.Click(ScreenNames.Leaderboards);
        Settle(b);
        // Row 0 is the top line, and its parts are named by suffix, such as Score, Name and Watch.
        // Only the first player has a game here, so the line must be theirs.
        var row = LeaderboardScreen.RowName + "0";
        Assert.Equal(played.Score.ToString(), b.Host.Text(row + "Score"));
        Assert.NotEqual(watcher.Profile!.DisplayName, b.Host.Text(row + "Name"));
        b.Click(row + "Watch");
        Settle(b);
        var viewer = Risefall.Game.Screens.ReplayViewer.instance!;
        Assert.True(viewer.Watching);
        b.Click(ScreenNames.ReplaySpeed4);
        Assert.True(b.Host.StepUntil(() => viewer.Ended, 600), $"the replay stopped at move {viewer.Made} of {viewer.ActionCount}");
        // These figures come from the watching session's own play state, so they match only if the
        // replayed moves led to the same end as the original game.
        Assert.Equal((played.Score, played.RowsCleared), (b.Play.currentScore, b.Play.rowsClearedInGame));
        b.Click(ScreenNames.ReplayLeave);
        b.Host.Advance(0.5);
        Settle(b);
        // This session has finished no game of its own, so a value here would mean the replay was
        // taken for one.
        Assert.Null(watcher.LastGame);
        Assert.Equal(0, PendingGames.Open(Path.Combine(b.Folder, SocialController.PendingFile)).Count);
        using var client = new HttpGameBackend(new Uri(url));
        var me = await client.SignIn(File.ReadAllLines(Path.Combine(b.Folder, SocialController.SecretFile))[0]);
        Assert.Equal(0, (await client.GetStats(me)).For(Boards.Small).GamesPlayed);
        // The watcher has signed in too, yet the board counts one player: the one whose game was
        // sent.
        Assert.Equal(1, (await client.GetLeaderboard(me, Boards.Small, 10, 0)).PlayerCount);
        await server.StopAsync();
    }

    /// <summary>
    /// Stops the test at once if the worker does not finish, so later checks do not read
    /// half-delivered results.
    /// </summary>
    private static void Settle(GameSession s) => Assert.True(s.Host.Settle(), "the backend worker did not finish");
}

/// <summary>A server that takes the connection and never answers holds up nothing but its own call.</summary>
public sealed class SilentServerTests
{
    /// <summary>
    /// Unlike a refused connection, which fails quickly, an accepted but unanswered one keeps the
    /// call open, so this shows that the frames do not wait for the worker.
    /// </summary>
    [Fact]
    public void TheGamePlaysToItsEndWhileTheServerHangs()
    {
        // Port 0 lets the system pick a free port; the real number is read from the endpoint once
        // the listener has started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var held = new List<TcpClient>();
        var accepting = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    // Keeping each accepted client in the list leaves its connection open and
                    // unanswered until the end of the test.
                    held.Add(await listener.AcceptTcpClientAsync());
                }
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException)
            {
            }
        });
        var url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        // The session closes at the end of this block while the listener still holds the
        // connection, so closing the game is tried with a call unanswered as well.
        using (var s = GameSession.Open(backendUrl: url))
        {
            var social = SocialController.instance!;
            s.StartFromMenu(small: true);
            s.PlayUntilGameOver();
            Assert.True(s.Host.StepUntil(() => s.Shown(ScreenNames.GameOverPopup), 3));
            // The sign-in is still waiting for its answer (10 s before it gives up); the game did not.
            Assert.True(social.Worker!.Pending > 0);
            Assert.Equal(SocialState.Connecting, social.State);
        }
        // Stopping the listener makes the waiting accept throw, which ends the accept loop through
        // its catch.
        listener.Stop();
        foreach (var c in held)
        {
            c.Dispose();
        }
    }
}
