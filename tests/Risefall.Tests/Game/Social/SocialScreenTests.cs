using Microsoft.Data.Sqlite;
using Risefall.Content.Screens;
using Risefall.Game.Screens;
using Risefall.Game.Social;
using Risefall.Platform;
using Risefall.Social;
using Risefall.Tests.Game.Screens;
using Risefall.Tests.Social;

namespace Risefall.Tests.Game.Social;

/// <summary>The leaderboards in the game: a finished game recorded off the frame and shown on the screen,
/// the name typed there, the score card, and a server that is down.</summary>
public sealed class SocialScreenTests : IDisposable
{
    /// <summary>
    /// Set by Open or by the test itself; the helpers below use it and need it to be set first.
    /// </summary>
    private GameSession? session;

    public void Dispose() => session?.Dispose();

    private GameSession Open(bool backend = true, string? url = null)
    {
        session = GameSession.Open(backend: backend, backendUrl: url);
        Settle();
        return session;
    }

    private static SocialController Social => SocialController.instance!;

    /// <summary>Lets the worker finish and hands its results to the game, until nothing is left.</summary>
    private void Settle() => Assert.True(session!.Host.Settle(), "the backend worker did not finish");

    /// <summary>
    /// Expects the session to be on the main menu and leaves it on the game-over popup, which may
    /// take up to 3 seconds to appear. The last Settle lets the game be recorded before the test
    /// looks for it.
    /// </summary>
    private void FinishAGame()
    {
        var s = session!;
        s.StartFromMenu(small: true);
        s.PlayUntilGameOver();
        Assert.True(s.Ended);
        Assert.True(s.Host.StepUntil(() => s.Shown(ScreenNames.GameOverPopup), 3));
        Settle();
    }

    /// <summary>
    /// Works only from the game-over popup, so FinishAGame has to come first. Tests that start on
    /// the main menu click the leaderboard button directly.
    /// </summary>
    private void OpenLeaderboards()
    {
        var s = session!;
        s.Click(ScreenNames.GameOverHome);
        // Gives the change to the main menu time to finish before its button is clicked.
        s.Host.Advance(0.3);
        s.Click(ScreenNames.Leaderboards);
        Settle();
        Assert.True(s.Shown(ScreenNames.LeaderboardScreen));
    }

    /// <summary>
    /// Builds the name of a label from the row prefix, the row's index from 0 and the part, such as
    /// Rank, Name or Score.
    /// </summary>
    private string Row(int i, string part) => session!.Host.Text($"{LeaderboardScreen.RowName}{i}{part}");

    [Fact]
    public void TheEndedGameIsOneValueTheCardAndTheRecordBothRead()
    {
        var s = Open();
        s.StartFromMenu(small: true);
        var moves = 0;
        while (true)
        {
            Assert.True(s.Host.StepUntil(() => s.AtRest || s.Ended, 30), "the turn never ended");
            if (s.Ended)
            {
                break;
            }
            Assert.True(s.Move(), "no block can move");
            moves++;
        }
        Assert.True(s.Host.StepUntil(() => s.Shown(ScreenNames.GameOverPopup), 3));
        Settle();
        var ended = Social.LastEnded!;
        Assert.Equal(moves, ended.Turns);
        Assert.Same(ended.Game, Social.LastGame);
        Assert.Same(ended.Board, Social.LastCard!.Board);
        Assert.Equal((ended.Game.Score, ended.Game.Board), (Social.LastCard.Score, Social.LastCard.BoardName));
        Assert.Equal((8, 10), (ended.Board.Width, ended.Board.Height));
        Assert.NotEmpty(ended.Board.Blocks);
    }

    [Fact]
    public void AFinishedGameIsRecordedAndShownOnEveryTabWithItsAge()
    {
        var s = Open();
        Assert.Equal(SocialState.Online, Social.State);
        Assert.Contains(s.Host.Log, l => l.Contains("Sign-in: device login"));
        FinishAGame();
        var game = Social.LastGame!;
        Assert.Equal((Boards.Small, DataInGame.CurrentScore), (game.Board, game.Score));
        Assert.Equal(s.Play.rowsClearedInGame, game.RowsCleared);
        Assert.True(game.DurationMs > 1000);
        // Null means that no rule objects, so a game that was really played has to pass the
        // plausibility check.
        Assert.Null(GameRules.Implausible(game));

        OpenLeaderboards();
        Assert.Equal("1", Row(0, "Rank"));
        Assert.Equal(Social.Profile!.DisplayName, Row(0, "Name"));
        Assert.Equal(game.Score.ToString(), Row(0, "Score"));
        Assert.Equal("Updated just now", s.Host.Text(ScreenNames.LeaderboardStatus));
        // 125 seconds are two whole minutes and 5 seconds, and the status shows the minutes
        // rounded down.
        s.Host.Advance(125);
        Assert.Equal("Updated 2 min ago", s.Host.Text(ScreenNames.LeaderboardStatus));

        s.Click(ScreenNames.LeaderboardStats);
        Settle();
        // The statistics use the same rows as the ranking: the name column holds the label and the
        // score column its value.
        Assert.Equal(("Games played", "1"), (Row(0, "Name"), Row(0, "Score")));
        Assert.Equal(game.Score.ToString(), Row(1, "Score"));
        s.Click(ScreenNames.LeaderboardMyGames);
        Settle();
        Assert.Equal(game.Score.ToString(), Row(0, "Score"));
        // One game was played, so the second row must be hidden and not keep the text of the
        // statistics tab.
        Assert.False(s.Shown($"{LeaderboardScreen.RowName}1"));
        // The other board has nothing yet.
        s.Click(ScreenNames.LeaderboardBoard10x10);
        Settle();
        Assert.Equal("No games on this board yet", Row(0, "Name"));
        s.Click(ScreenNames.LeaderboardClose);
        Assert.False(s.Shown(ScreenNames.LeaderboardScreen));
        Assert.True(s.Shown(ScreenNames.MainMenu));
    }

    [Fact]
    public void AGameOnMyGamesIsWatchedToItsScoreAndNothingOfTheReplayIsRecorded()
    {
        var s = Open();
        FinishAGame();
        var game = Social.LastGame!;
        OpenLeaderboards();
        s.Click(ScreenNames.LeaderboardMyGames);
        Settle();
        Assert.Equal(game.Score.ToString(), Row(0, "Score"));
        WatchTheFirstLineToItsEnd(game);
    }

    /// <summary>Offline, the leaderboards are this machine's: a line whose game has a record is watched from it
    /// through the embedded backend, to the line's score, and the replay is not recorded.</summary>
    [Fact]
    public void ALeaderboardLineWithARecordIsWatchedToItsScoreAndNothingOfTheReplayIsKept()
    {
        var s = Open();
        Social.UpdateProfile(new string('W', GameRules.MaxNameLength), 0);
        Settle();
        FinishAGame();
        var game = Social.LastGame!;
        OpenLeaderboards();
        Assert.Equal(game.Score.ToString(), Row(0, "Score"));
        // Beside the avatar, not in its place; the longest name is cut short of it.
        Assert.True(s.Shown($"{LeaderboardScreen.RowName}0Watch"));
        Assert.True(s.Shown($"{LeaderboardScreen.RowName}0Avatar"));
        var name = LeaderboardPanel.instance!.rows[0].name;
        Assert.Matches("^W+\\.\\.\\.$", name.Text);
        var nameRight = name.GameObject.GetComponent<RectTransform>()!.OffsetMin.X
            + s.Host.Engine.TextMeasure.Measure(name.Text, name.FittedFontSize(name.GameObject.GetComponent<RectTransform>()!.SizeDelta.X), name.Bold);
        Assert.True(nameRight <= LeaderboardPanel.instance.rows[0].watch!.GameObject.GetComponent<RectTransform>()!.OffsetMin.X, $"the name ends at {nameRight}");
        WatchTheFirstLineToItsEnd(game);
    }

    /// <summary>Watch on the first line plays its game to the game's figures in the viewer; after leaving, the
    /// player's last game is still theirs and the statistics count no game more.</summary>
    private void WatchTheFirstLineToItsEnd(FinishedGame game)
    {
        var s = session!;
        s.Click($"{LeaderboardScreen.RowName}0Watch");
        Settle();
        var viewer = ReplayViewer.instance!;
        Assert.True(viewer.Watching);
        Assert.False(s.Shown(ScreenNames.LeaderboardScreen));
        s.Click(ScreenNames.ReplaySpeed4);
        Assert.True(s.Host.StepUntil(() => viewer.Ended, 600), $"the replay stopped at move {viewer.Made} of {viewer.ActionCount}");
        Assert.Equal((game.Score, game.RowsCleared), (s.Play.currentScore, s.Play.rowsClearedInGame));
        s.Click(ScreenNames.ReplayLeave);
        s.Host.Advance(0.5);
        Settle();
        Assert.Same(game, Social.LastGame);
        s.Click(ScreenNames.Leaderboards);
        s.Click(ScreenNames.LeaderboardStats);
        Settle();
        Assert.Equal(("Games played", "1"), (Row(0, "Name"), Row(0, "Score")));
    }

    /// <summary>A line's record gone by the time Watch is pressed: the status line says so, long enough to be read.</summary>
    [Fact]
    public void ARecordGoneSinceTheLineWasShownIsSaidOnTheStatusLine()
    {
        var s = Open();
        FinishAGame();
        OpenLeaderboards();
        Assert.True(s.Shown($"{LeaderboardScreen.RowName}0Watch"));
        using (var c = new SqliteConnection(SqliteStore.ConnectionString(Path.Combine(s.Folder, SocialController.DatabaseFile)) + ";Pooling=False"))
        {
            c.Open();
            using var delete = c.CreateCommand();
            delete.CommandText = "DELETE FROM game_records";
            Assert.Equal(1, delete.ExecuteNonQuery());
        }
        s.Click($"{LeaderboardScreen.RowName}0Watch");
        Settle();
        Assert.False(ReplayViewer.instance!.Watching);
        Assert.True(s.Shown(ScreenNames.LeaderboardScreen));
        s.Host.Advance(LeaderboardPanel.NoteSeconds - 1);
        Assert.Equal("This game has no record to watch", s.Host.Text(ScreenNames.LeaderboardStatus));
        s.Host.Advance(2);
        Assert.Equal("Updated just now", s.Host.Text(ScreenNames.LeaderboardStatus));
    }

    /// <summary>The database opens after the first frame, not beside it; what is asked of it meanwhile waits
    /// in order, so the first game of the launch is recorded.</summary>
    [Fact]
    public void TheDatabaseOpensAfterTheFirstFrameAndStillRecordsTheFirstGame()
    {
        var folder = ScreenHost.NewDataFolder();
        // Opened without the Open helper, whose Settle would step the game and so miss the state
        // before the first frame.
        session = GameSession.Open(folder, backend: true);
        Assert.False(Social.Worker!.Begun, "the database opens beside the first frame");
        Assert.Equal(SocialState.Connecting, Social.State);
        // One call is already queued although the worker has not begun, so it waits and is not
        // lost.
        Assert.Equal(1, Social.Worker.Pending);
        session.Host.Step();
        Assert.True(Social.Worker.Begun);

        FinishAGame();
        Assert.Equal(SocialState.Online, Social.State);
        Assert.True(File.Exists(Path.Combine(folder, SocialController.DatabaseFile)));
        OpenLeaderboards();
        Assert.Equal(Social.LastGame!.Score.ToString(), Row(0, "Score"));
    }

    [Fact]
    public void TheNameIsTypedOnTheScreenAndThePictureChangesOnAClick()
    {
        var s = Open();
        s.Click(ScreenNames.Leaderboards);
        Settle();
        var picture = Social.Profile!.Picture;
        s.Click(ScreenNames.LeaderboardName);
        s.Host.Type(new string('\b', 30) + "Ada\u0007 L");
        s.Host.Step();
        Assert.Equal("Ada L_", s.Host.Text(ScreenNames.LeaderboardName + "Label"));
        // The carriage return ends the typing. The new name then passes through the backend, so
        // the profile is read only after Settle.
        s.Host.Type("\r");
        s.Host.Step();
        Settle();
        Assert.Equal("Ada L", Social.Profile!.DisplayName);
        Assert.Equal("Ada L", s.Host.Text(ScreenNames.LeaderboardName + "Label"));
        s.Click(ScreenNames.LeaderboardPicture);
        Settle();
        // The picture number wraps round: from Pictures - 1 the next click leads back to 0.
        Assert.Equal((picture + 1) % GameRules.Pictures, Social.Profile!.Picture);
        Assert.StartsWith("Friend code ", s.Host.Text(ScreenNames.LeaderboardFriendCode));
    }

    [Fact]
    public void TheLeaderboardsAndTheirNameFieldAreUsedByKeysAlone()
    {
        var s = Open();
        var keys = new FocusDriver(s.Host, pad: false);
        keys.PressControl(ScreenNames.Leaderboards);
        Settle();
        Assert.True(s.Shown(ScreenNames.LeaderboardScreen));
        keys.PressControl(ScreenNames.LeaderboardBoard10x10);
        keys.PressControl(ScreenNames.LeaderboardName);
        Assert.NotNull(s.Host.Engine.Input.TextCapture);
        // While the name is typed the arrows are the field's: the focus stays.
        var focused = FocusDriver.Focus.Focused;
        s.Host.PressKey(Key.Down);
        s.Host.Type(new string('\b', 30) + "Kay");
        s.Host.Step();
        Assert.Same(focused, FocusDriver.Focus.Focused);
        s.Host.Type("\r");
        s.Host.Step();
        Settle();
        Assert.Equal("Kay", Social.Profile!.DisplayName);
        keys.PressControl(ScreenNames.LeaderboardClose);
        Assert.False(s.Shown(ScreenNames.LeaderboardScreen));
    }

    /// <summary>The window sends a key press beside each typed character: while a field is typed in, none
    /// of them reaches the game (M would mute it, Space start or pause, 1 to 3 pick boosters).</summary>
    [Theory]
    [InlineData(ScreenNames.LeaderboardName, "Tom")]
    [InlineData(ScreenNames.LeaderboardAddFriend, "m2p1")]
    public void KeysTypedIntoAFieldGoToTheFieldOnly(string field, string text)
    {
        var s = Open();
        s.Click(ScreenNames.Leaderboards);
        if (field == ScreenNames.LeaderboardAddFriend)
        {
            s.Click(ScreenNames.LeaderboardFriends);
        }
        Settle();
        s.Click(field);
        s.Host.Type(new string('\b', 30));
        Key[] keys = [Key.M, Key.Space, Key.P, Key.D1, Key.D2, Key.D3, Key.Tab, Key.Up, Key.Left];
        foreach (var key in keys)
        {
            s.Host.PressKey(key);
            s.Host.Type(key == Key.Space ? " " : key == Key.M ? "m" : "");
            s.Host.Step();
        }
        s.Host.Type(text);
        s.Host.Step();
        // Enter ends the typing; its key press in the same frame is the field's too.
        s.Host.Type("\r");
        s.Host.PressKey(Key.Enter);
        s.Host.Step();
        Settle();
        Assert.Equal((1f, 1f), (DataInGame.IsSoundSave, DataInGame.IsMusicSave));
        Assert.Equal(1f, s.Host.Settings.GetFloat(DataInGame.KeyIsSoundSave, 0));
        Assert.True(s.Shown(ScreenNames.LeaderboardScreen));
        Assert.True(s.Shown(ScreenNames.MainMenu));
        Assert.False(s.Host.Engine.QuitRequested);
        if (field == ScreenNames.LeaderboardName)
        {
            Assert.Equal("m Tom", Social.Profile!.DisplayName);
        }
        // Once the typing has ended the keys are the game's again.
        s.Host.TapKey(Key.M);
        Assert.Equal(0f, DataInGame.IsSoundSave);
    }

    /// <summary>The menu's best counts the game in progress; the statistics say the same and what the
    /// finished games alone give.</summary>
    [Fact]
    public void TheStatisticsBestAgreesWithTheMenusAndSaysWhatFinishedGamesGive()
    {
        var s = Open();
        s.Click(ScreenNames.Board8x8Choice);
        s.Click(ScreenNames.Start);
        s.WaitForRest();
        Assert.True(s.PlayUntilScore());
        var best = DataInGame.BestScore8x8;
        Assert.True(best > 0);
        s.WaitForRest();
        s.Click(ScreenNames.Home);
        s.Host.Advance(0.3);
        Assert.Equal($"BEST {best}", s.Host.Text(ScreenNames.Board8x8Best));
        s.Click(ScreenNames.Leaderboards);
        s.Click(ScreenNames.LeaderboardStats);
        Settle();
        Assert.Equal(("Best score", best.ToString()), (Row(1, "Name"), Row(1, "Score")));
        Assert.Equal(("Best finished game", "0"), (Row(2, "Name"), Row(2, "Score")));
    }

    [Fact]
    public void ANameFieldThatIsFullSaysSoAndTakesNoMore()
    {
        var s = Open();
        s.Click(ScreenNames.Leaderboards);
        Settle();
        var code = s.Host.Text(ScreenNames.LeaderboardFriendCode);
        s.Click(ScreenNames.LeaderboardName);
        s.Host.Type(new string('\b', 30) + "abcdefghijklmnopqrs");
        s.Host.Step();
        Assert.Equal(code, s.Host.Text(ScreenNames.LeaderboardFriendCode));
        s.Host.Type("tuvwxyz");
        s.Host.Step();
        Assert.Equal("abcdefghijklmnopqrst_", s.Host.Text(ScreenNames.LeaderboardName + "Label"));
        Assert.Equal(LeaderboardPanel.NameLimitText, s.Host.Text(ScreenNames.LeaderboardFriendCode));
        // One character fewer and the note goes.
        s.Host.Type("\b");
        s.Host.Step();
        Assert.Equal(code, s.Host.Text(ScreenNames.LeaderboardFriendCode));
        s.Host.Type("T\r");
        s.Host.Step();
        Settle();
        Assert.Equal("abcdefghijklmnopqrsT", Social.Profile!.DisplayName);
        Assert.Equal(code, s.Host.Text(ScreenNames.LeaderboardFriendCode));
    }

    [Fact]
    public void TheBackKeyWhileTypingEndsTheTypingThenClosesTheScreenThenQuits()
    {
        var s = Open();
        s.Click(ScreenNames.Leaderboards);
        Settle();
        var name = Social.Profile!.DisplayName;
        s.Click(ScreenNames.LeaderboardName);
        s.Host.Type("xyz");
        s.Host.Step();
        s.Host.ReleaseKey(Risefall.Platform.Key.Escape);
        s.Host.Step();
        Assert.False(s.Host.Engine.QuitRequested);
        Assert.Equal(name, s.Host.Text(ScreenNames.LeaderboardName + "Label"));
        Settle();
        Assert.Equal(name, Social.Profile!.DisplayName);
        Assert.True(s.Shown(ScreenNames.LeaderboardScreen));

        s.Host.ReleaseKey(Risefall.Platform.Key.Escape);
        s.Host.Step();
        Assert.False(s.Shown(ScreenNames.LeaderboardScreen));
        Assert.False(s.Host.Engine.QuitRequested);
        s.Host.ReleaseKey(Risefall.Platform.Key.Escape);
        s.Host.Step();
        Assert.True(s.Host.Engine.QuitRequested);
    }

    [Fact]
    public async Task AFriendAddedByCodeShowsOnTheFriendsTab()
    {
        // Another player of the same file, as a second game on this machine would be.
        var folder = ScreenHost.NewDataFolder();
        Directory.CreateDirectory(folder);
        PlayerProfile friend;
        await using (var store = await SqliteStore.Open(Path.Combine(folder, SocialController.DatabaseFile), keepOpen: false, _ => { }))
        {
            var service = new BackendService(store);
            var other = await service.LoginWithDevice("another-device-of-the-family");
            friend = await service.UpdateProfile(other, "Grace", 4);
            await service.SubmitGame(other, other.PlayerId, new FinishedGame(Boards.Small, 24, 1, 60_000, 1, 3, DateTimeOffset.Now));
        }
        session = GameSession.Open(folder, backend: true);
        Settle();
        var s = session!;
        s.Click(ScreenNames.Leaderboards);
        s.Click(ScreenNames.LeaderboardFriends);
        Settle();
        Assert.True(s.Shown(ScreenNames.LeaderboardAddFriend));
        s.Click(ScreenNames.LeaderboardAddFriend);
        s.Host.Type(friend.FriendCode.ToLowerInvariant() + "\r");
        s.Host.Step();
        Settle();
        Assert.Equal(("1", "Grace", "24"), (Row(0, "Rank"), Row(0, "Name"), Row(0, "Score")));
        Assert.Null(Social.LastProblem);
    }

    /// <summary>The share control stands clear of the "New best!" tag; the card goes to the pictures folder, the
    /// owner's only, and a note under the controls says where, then goes.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShareWritesTheScoreCardToThePicturesFolderAndSaysWhere(bool copied)
    {
        var s = Open();
        FinishAGame();
        Assert.True(s.Shown(ScreenNames.GameOverNewBest));
        var ui = s.Host.Engine.Ui;
        UiRect Rect(string name) => ui.ScreenRect(s.Host.Object(name).GetComponent<RectTransform>()!);
        // The tag is turned by 10 degrees: its corners reach about a sixth of its width further.
        var tag = Rect(ScreenNames.GameOverNewBest);
        tag = new UiRect(tag.Min - new System.Numerics.Vector2(30), tag.Size + new System.Numerics.Vector2(60));
        Assert.False(Overlap(Rect(ScreenNames.GameOverShare), tag), "the share control covers the New best! tag");
        Assert.False(s.Shown(ScreenNames.GameOverShareNote));
        Assert.NotEmpty(Social.LastCard!.Board.Blocks);

        s.Host.Engine.App.ClipboardHandler = _ => copied;
        s.Click(ScreenNames.GameOverShare);
        Settle();
        var file = Social.LastSharedFile!;
        var folder = Path.Combine(s.Folder, "pictures");
        Assert.Equal(folder, Path.GetDirectoryName(file));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(file)[..4]);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        var line = s.Host.Engine.App.LastCopiedText!;
        Assert.Contains($"scored {DataInGame.CurrentScore} on the 8x8 board", line);
        Assert.DoesNotContain('\n', line);
        Assert.True(s.Shown(ScreenNames.GameOverShareNote));
        Assert.Equal($"Score card saved to {DataPaths.Shown(folder)}{(copied ? ", text copied" : "")}", s.Host.Text(ScreenNames.GameOverShareNote));
        Assert.False(Overlap(Rect(ScreenNames.GameOverShareNote), Rect(ScreenNames.GameOverHome)));
        Assert.False(Overlap(Rect(ScreenNames.GameOverShareNote), Rect(ScreenNames.GameOverRestart)));
        s.Host.Advance(SocialController.ShareNoteSeconds + 0.1);
        Assert.False(s.Shown(ScreenNames.GameOverShareNote));
        // The popup is as it was: it still restarts.
        s.Click(ScreenNames.GameOverRestart);
    }

    private static bool Overlap(UiRect a, UiRect b) =>
        a.Min.X < b.Min.X + b.Size.X && b.Min.X < a.Min.X + a.Size.X && a.Min.Y < b.Min.Y + b.Size.Y && b.Min.Y < a.Min.Y + a.Size.Y;

    [Fact]
    public void WithTheServerDownTheGamePlaysOnAndItsGameWaitsOnDiskWithBackOff()
    {
        // Nothing listens on the discard port of the loopback address.
        var s = Open(url: "http://127.0.0.1:9/");
        Assert.Equal(SocialState.Offline, Social.State);
        FinishAGame();
        Assert.InRange(Social.RetryIn, 0, SocialController.FirstRetrySeconds);
        var pending = PendingGames.Open(Path.Combine(s.Folder, SocialController.PendingFile));
        Assert.Equal(1, pending.Count);
        OwnerOnlyAndWhole(Path.Combine(s.Folder, SocialController.PendingFile));
        Assert.Equal(DataInGame.CurrentScore, pending.Peek()!.Score);
        // Each failed try doubles the wait before the next.
        var waits = new List<double>();
        for (var i = 0; i < 3; i++)
        {
            Assert.True(s.Host.StepUntil(() => Social.RetryIn > 1e6, 400));
            Settle();
            waits.Add(Math.Round(Social.RetryIn));
        }
        Assert.Equal(waits.OrderBy(w => w), waits);
        Assert.True(waits[^1] >= 2 * waits[0], string.Join(", ", waits));
        // Each try fails the same way: said once.
        Assert.Single(s.Host.Log, l => l.StartsWith("WARNING", StringComparison.Ordinal) && l.Contains("Unavailable", StringComparison.Ordinal));
        OpenLeaderboards();
        // The players' tab was never loaded: this machine's own games stand in for it.
        Assert.Equal("No connection: showing this machine's games", s.Host.Text(ScreenNames.LeaderboardStatus));
        Assert.Equal(LeaderboardPanel.OwnGamesHeading, Row(0, "Name"));
        Assert.Equal(Social.LastGame!.Score.ToString(), Row(1, "Score"));
        s.Click(ScreenNames.LeaderboardFriends);
        Settle();
        Assert.Equal(Social.LastGame!.Score.ToString(), Row(1, "Score"));
        // The embedded record works on without the server.
        s.Click(ScreenNames.LeaderboardStats);
        Settle();
        Assert.Equal("1", Row(0, "Score"));
    }

    /// <summary>The database cannot be used at the start (a folder in its place, or another program holding a
    /// write on it past the wait): one warning, the game finished meanwhile is kept beside it, and once the
    /// database can be used, at the next finished game, both are recorded.</summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("locked")]
    public async Task AGameFinishedWhileTheDatabaseCannotBeUsedIsRecordedOnceItCan(string how)
    {
        var folder = ScreenHost.NewDataFolder();
        Directory.CreateDirectory(folder);
        var db = Path.Combine(folder, SocialController.DatabaseFile);
        SqliteConnection? holder = null;
        if (how == "folder")
        {
            Directory.CreateDirectory(db);
        }
        else
        {
            await (await SqliteStore.Open(db, keepOpen: false, _ => { })).DisposeAsync();
            // Another program's hold on the file: a connection of its own, not one from this process's pool.
            holder = new SqliteConnection(SqliteStore.ConnectionString(db) + ";Pooling=False");
            holder.Open();
            using var write = holder.CreateCommand();
            write.CommandText = "BEGIN IMMEDIATE";
            write.ExecuteNonQuery();
        }
        var s = session = GameSession.Open(folder, backend: true, databaseBusySeconds: 1);
        Settle();
        FinishAGame();
        var scores = new List<int> { Social.LastGame!.Score };
        Assert.Equal(1, PendingGames.Open(Path.Combine(folder, SocialController.UnrecordedFile)).Count);
        OwnerOnlyAndWhole(Path.Combine(folder, SocialController.UnrecordedFile));

        if (holder is null)
        {
            Directory.Delete(db);
        }
        else
        {
            holder.Dispose();
        }
        s.Click(ScreenNames.GameOverHome);
        s.Host.Advance(0.3);
        FinishAGame();
        scores.Add(Social.LastGame!.Score);
        Assert.Equal(0, PendingGames.Open(Path.Combine(folder, SocialController.UnrecordedFile)).Count);
        Assert.Equal(SocialState.Online, Social.State);
        Assert.Single(s.Host.Log, l => l.StartsWith("WARNING", StringComparison.Ordinal) && l.Contains("database"));

        OpenLeaderboards();
        s.Click(ScreenNames.LeaderboardStats);
        Settle();
        Assert.Equal(("Games played", "2"), (Row(0, "Name"), Row(0, "Score")));
        Assert.Equal(scores.Max().ToString(), Row(1, "Score"));
    }

    /// <summary>The database fills its disk ("database or disk is full"): one warning over many games, the games
    /// recorded before stay, those it cannot take wait beside it, and all are recorded once there is room.</summary>
    [Fact]
    public void AFullDatabaseWarnsOnceAndLosesNoGame()
    {
        var s = session = GameSession.Open(backend: true);
        SqliteConnection? connection = null;
        Social.databaseOpened = c => connection = c;
        Settle();
        FinishAGame();
        var games = 1;

        // Room for nothing more: the file may not grow, and the room left in its pages is taken, the games' too.
        Run(connection!, "CREATE TABLE filler (b BLOB)");
        Run(connection!, "PRAGMA max_page_count = " + Run(connection!, "PRAGMA page_count"));
        var player = Run(connection!, "SELECT MIN(id) FROM players");
        foreach (var size in new[] { 3000, 300, 30, 1 })
        {
            Fill($"INSERT INTO filler VALUES (zeroblob({size}))");
            Fill($"INSERT INTO games (player_id, board, score, seed, duration_ms, best_combo, rows_cleared, played_at, submitted_at) "
                + $"VALUES ({player}, 'filler' || hex(zeroblob({size / 2})), 0, random(), 0, 0, 0, 0, 0)"); // a seed of its own: a game is recorded once
        }
        for (; games < 6; games++)
        {
            s.Click(ScreenNames.GameOverHome);
            s.Host.Advance(0.3);
            FinishAGame();
        }
        Assert.InRange(PendingGames.Open(Path.Combine(s.Folder, SocialController.UnrecordedFile)).Count, 1, 5);
        Assert.Single(s.Host.Log, l => l.StartsWith("WARNING", StringComparison.Ordinal));
        Assert.Contains("full", s.Host.Log.Single(l => l.StartsWith("WARNING", StringComparison.Ordinal)));

        Run(connection!, "DROP TABLE filler");
        Run(connection!, "DELETE FROM games WHERE board LIKE 'filler%'");
        Run(connection!, "PRAGMA max_page_count = 1073741823");
        s.Click(ScreenNames.GameOverHome);
        s.Host.Advance(0.3);
        FinishAGame();
        games++;
        Assert.Equal(0, PendingGames.Open(Path.Combine(s.Folder, SocialController.UnrecordedFile)).Count);
        OpenLeaderboards();
        s.Click(ScreenNames.LeaderboardStats);
        Settle();
        Assert.Equal(("Games played", games.ToString()), (Row(0, "Name"), Row(0, "Score")));
        Assert.Single(s.Host.Log, l => l.StartsWith("WARNING", StringComparison.Ordinal));

        void Fill(string sql)
        {
            try
            {
                while (true)
                {
                    Run(connection!, sql);
                }
            }
            catch (SqliteException e) when (e.SqliteErrorCode == 13)
            {
            }
        }
    }

    /// <summary>A file the game keeps in the data folder: the owner's only, and no temporary file left beside it.</summary>
    private static void OwnerOnlyAndWhole(string file)
    {
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, "*" + AtomicFile.TemporarySuffix));
    }

    private static object? Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    [Fact]
    public void WithNoBackendTheScreenSaysSoAndNothingIsWritten()
    {
        var s = Open(backend: false);
        Assert.Equal(SocialState.Off, Social.State);
        s.Click(ScreenNames.Leaderboards);
        Assert.Equal("Leaderboards are off", s.Host.Text(ScreenNames.LeaderboardStatus));
        // Opening the screen must not create the database either, so the check comes after the
        // click.
        Assert.False(File.Exists(Path.Combine(s.Folder, SocialController.DatabaseFile)));
    }
}
