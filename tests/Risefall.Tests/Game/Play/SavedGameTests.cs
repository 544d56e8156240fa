using Risefall.Content.Screens;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Tests.Game.Screens;

namespace Risefall.Tests.Game.Play;

public sealed class SavedGameTests : IDisposable
{
    private readonly string folder = ScreenHost.NewDataFolder();

    public SavedGameTests()
    {
        // The folder and the settings must be on disk before the first Launch, because the host is
        // started on this folder.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "settings.json"), "{\"ints\": {\"Tutorial\": 1}, \"floats\": {}}");
    }

    public void Dispose()
    {
        // Deleting a missing folder would throw. The delete is recursive, as the folder also holds
        // the settings, the save and any save set aside.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    private string SavePath => Path.Combine(folder, SavedGame.FileName);

    private HeadlessHost Launch(int seed = 1)
    {
        var host = HeadlessHost.Start(new HostOptions { DataDirectory = folder, Seed = seed });
        // One frame runs before the test looks at the menu or clicks.
        host.Step();
        return host;
    }

    private static PlayingController Play => PlayingController.instance!;

    /// <summary>
    /// The state alone is not enough: while a tween runs, a block may stand between cells and its
    /// position would not be comparable.
    /// </summary>
    private static bool AtRest(HeadlessHost host) =>
        Play.currentGameState == GameState.PLAY && Play.blockState == BlockState.NONE && host.Engine.Tweens.Count == 0;

    // Every block of every entered row, oldest row first: what the player sees and what plays.
    private static List<string> Blocks() => Play.BlocksInGame
        .SelectMany((c, i) => c.blocks.Where(b => b.Exists() && !b.Destroy).Select(b =>
            $"{i}: {b.Transform.Position.X},{b.Transform.Position.Y} w{b.blockType} c{b.colorID} chain {b.hasBlockChain} special {b.BlockSpecial} move {b.canMoveBlock} picture {b.GetBlockImage?.Sprite?.Name} chainShown {b.chain?.ActiveSelf}"))
        .ToList();

    /// <summary>
    /// The array inside the tuple is compared by reference when two tuples are compared, so callers
    /// must compare the booster counts on their own. ToArray takes a copy that later play cannot
    /// change.
    /// </summary>
    private static (int, int, int, int, int[], bool) Counts() =>
        (Play.currentScore, DataInGame.CurrentScore, Play.comboBlockLine, Play.prevComboScore,
         BoosterController.instance!.hintInfors.Select(h => h.current).ToArray(), PopupController.instance!.secondChance);

    /// <summary>Plays moves with the pointer until the game has scored and moved at least <paramref name="moves"/> times.</summary>
    private static void PlayAWhile(HeadlessHost host, int moves, bool board8x8)
    {
        // A fixed seed makes the same choices on each run, so a failure can be repeated.
        var session = new Random(4);
        Assert.True(host.Click(board8x8 ? ScreenNames.Board8x8Choice : ScreenNames.Board10x10Choice));
        Assert.True(host.Click(ScreenNames.Start));
        // Goes on past the wanted number of moves while the score is still 0, because a score of 0
        // would prove little after the restore. The limit of 400 ends a game that never scores.
        for (var made = 0; made < moves || Play.currentScore == 0; made++)
        {
            Assert.True(host.StepUntil(() => AtRest(host), 30), "the board never came to rest");
            Assert.True(made < 400, "no score");
            // Keeps blocks that have room: the two calls give the furthest right and furthest left
            // column of the block's left cell, and equal values mean it is stuck.
            var choices = BlockController.instance!.GetBlockInBoard
                .Where(b => b.canMoveBlock && !b.hasBlockChain && b.PointCanMoveInLine(true) != b.PointCanMoveInLine(false)).ToList();
            var block = choices[session.Next(choices.Count)];
            var p = block.Transform.Position;
            // Goes as far right as possible, else as far left. With limits 1 and 5, a block at 3
            // goes to 5 and a block at 5 goes to 1.
            var target = block.PointCanMoveInLine(true) > block.GetIntPositionX ? block.PointCanMoveInLine(true) : block.PointCanMoveInLine(false);
            // The press is on the block's left cell, so the pointer's target column is also the
            // block's. Press, move and release get a frame each, so that the game sees them one
            // after the other.
            host.Pointer.Press(p.X, p.Y);
            host.Step();
            host.Pointer.MoveTo(target, p.Y);
            host.Step();
            host.Pointer.Release();
            host.Step();
        }
        Assert.True(host.StepUntil(() => AtRest(host), 30));
        // One more frame at rest, after which callers expect the save file to be there.
        host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGameLeftWithoutAGoodbyeComesBackExactlyWithContinue(bool board8x8)
    {
        List<string> before;
        (int, int, int, int, int[], bool) counts;
        string board;
        using (var first = Launch())
        {
            Assert.False(first.IsShown(ScreenNames.Continue));
            PlayAWhile(first, 6, board8x8);
            before = Blocks();
            counts = Counts();
            board = first.Board.ToText();
            Assert.True(File.Exists(SavePath));
            // No exit: as if the process had been killed here.
            first.Engine.Settings.Save();
        }

        using var next = Launch(seed: 99);
        Assert.True(next.IsShown(ScreenNames.Continue), string.Join("\n", next.Log.Where(l => l.Contains("Saved"))));
        Assert.Equal("Continue", next.Text(ScreenNames.Continue + "Label"));
        Assert.True(next.Click(ScreenNames.Continue));
        Assert.False(next.IsShown(ScreenNames.MainMenu));
        Assert.Equal(board8x8, PopupController.isBoard8x8);
        Assert.Equal(board8x8 ? 8 : 10, PlayingController.gridWidth);
        Assert.Equal(GameState.PLAY, Play.currentGameState);
        next.Step();
        Assert.Equal(before, Blocks());
        Assert.Equal(board, next.Board.ToText());
        var now = Counts();
        Assert.Equal((counts.Item1, counts.Item2, counts.Item3, counts.Item4, counts.Item6), (now.Item1, now.Item2, now.Item3, now.Item4, now.Item6));
        Assert.Equal(counts.Item5, now.Item5);
        Assert.True(counts.Item1 > 0);
        Assert.Equal(counts.Item1.ToString(), next.Text(ScreenNames.CurrentScore));
        Fixtures.GridInvariant.Check(next);

        // And it plays on: a move runs a whole turn.
        var block = BlockController.instance!.GetBlockInBoard.First(b => b.canMoveBlock && !b.hasBlockChain && b.PointCanMoveInLine(true) != b.PointCanMoveInLine(false));
        var p = block.Transform.Position;
        var to = block.PointCanMoveInLine(true) > block.GetIntPositionX ? block.PointCanMoveInLine(true) : block.PointCanMoveInLine(false);
        next.Pointer.Press(p.X, p.Y);
        next.Step();
        next.Pointer.MoveTo(to, p.Y);
        next.Step();
        next.Pointer.Release();
        next.Step();
        Assert.Equal(GameState.WATING, Play.currentGameState);
        Assert.True(next.StepUntil(() => AtRest(next) || PopupController.instance!.playControls is { Interactable: false }, 30));
    }

    [Fact]
    public void TheSaveGoesWhenTheGameEndsAndANewGameReplacesIt()
    {
        using (var host = Launch())
        {
            PlayAWhile(host, 2, true);
            Assert.True(File.Exists(SavePath));

            // Home keeps it: the menu offers it at once.
            Assert.True(host.Click(ScreenNames.Home));
            host.Advance(0.5);
            Assert.True(host.IsShown(ScreenNames.Continue));
            Assert.True(host.Click(ScreenNames.Continue));
            Assert.Equal(GameState.PLAY, Play.currentGameState);

            // The end of the game removes it (the turn cycle's own steps at a block in the top row).
            Play.currentGameState = GameState.WATING;
            PopupController.instance!.GameOver();
            Assert.False(File.Exists(SavePath));
            Assert.True(host.StepUntil(() => host.IsShown(ScreenNames.GameOverPopup), 5));
            Assert.True(host.Click(ScreenNames.GameOverHome));
            host.Advance(0.5);
            Assert.False(host.IsShown(ScreenNames.Continue));

            // A new game is saved at its first rest; starting another one instead of continuing drops it.
            Assert.True(host.Click(ScreenNames.Start));
            Assert.True(host.StepUntil(() => AtRest(host), 10));
            host.Step();
            Assert.True(File.Exists(SavePath));
            var first = File.ReadAllText(SavePath);
            Assert.True(host.Click(ScreenNames.Home));
            host.Advance(0.5);
            Assert.True(host.Click(ScreenNames.Start));
            Assert.True(File.Exists(SavePath));
            Assert.True(host.Click(ScreenNames.NewGameYes));
            Assert.False(File.Exists(SavePath));
            Assert.True(host.StepUntil(() => AtRest(host), 10));
            host.Step();
            Assert.NotEqual(first, File.ReadAllText(SavePath));
        }
    }

    /// <summary>A read-only folder keeps the save when its game ends: it is marked as ended (in place while the
    /// file takes it, else by its digest beside it), and the next launch offers no "Continue", with one line.</summary>
    [Theory]
    [InlineData("remove", SavedGame.FileName)]
    [InlineData("remove mark", SavedGame.FileName + SavedGame.EndedSuffix)]
    public void ASaveThatCannotBeRemovedWhenItsGameEndsIsNeverRestored(string refused, string marked)
    {
        using (var s = GameSession.Open(folder))
        {
            s.StartFromMenu(small: true);
            s.Host.Step();
            Assert.True(File.Exists(SavePath));
            SavedGameKeeper.instance!.beforeChange = change =>
            {
                if (refused.Split(' ').Contains(change))
                {
                    throw new UnauthorizedAccessException($"Access to the path '{SavePath}' is denied.");
                }
            };
            s.PlayUntilGameOver();
            Assert.True(s.Ended);
            Assert.True(File.Exists(SavePath));
            Assert.True(File.Exists(Path.Combine(folder, marked)));
            Assert.Single(s.Host.Log, l => l.Contains("could not be removed", StringComparison.Ordinal));
            Assert.True(s.Host.StepUntil(() => s.Shown(ScreenNames.GameOverPopup), 5));
            s.Click(ScreenNames.GameOverHome);
            s.Host.Advance(0.5);
            Assert.False(s.Shown(ScreenNames.Continue));
        }

        using var next = Launch();
        Assert.False(next.IsShown(ScreenNames.Continue));
        Assert.Single(next.Log, l => l.Contains("Saved game", StringComparison.Ordinal));
        Assert.Contains("has ended", next.Log.Single(l => l.Contains("Saved game", StringComparison.Ordinal)));
        // The folder takes it now: both files are gone.
        Assert.Equal([], Directory.GetFiles(folder, SavedGame.FileName + "*"));
    }

    /// <summary>A digest left beside by an ended game does not hide a later save written over it.</summary>
    [Fact]
    public void AStaleEndedDigestHidesNoLaterSave()
    {
        File.WriteAllText(SavePath, Valid());
        File.WriteAllText(SavePath + SavedGame.EndedSuffix, new string('0', 64));
        using var host = Launch();
        Assert.True(host.IsShown(ScreenNames.Continue));
        Assert.False(File.Exists(SavePath + SavedGame.EndedSuffix));
    }

    public static TheoryData<string, string> Unusable => new()
    {
        { "damaged", "{\"version\": 1, \"board\": \"8x8\", \"rows\": [[{\"x\": 0" },
        { "not a save", "[1, 2, 3]" },
        { "a later version", Valid().Replace("\"version\":1", "\"version\":3") },
        { "a version 2 save without refills", Valid().Replace("\"version\":1", "\"version\":2") },
        { "too many refills", ValidV2([1, 1, 1], [0, 3, 1]) },
        { "another board", Valid().Replace("\"8x8\"", "\"9x9\"") },
        { "overlapping blocks", Valid().Replace("\"x\":3", "\"x\":1") },
        { "between rows", Valid().Replace("\"y\":0", "\"y\":0.5") },
        { "off the board", Valid().Replace("\"x\":3", "\"x\":7") },
        { "a negative score", Valid().Replace("\"score\":40", "\"score\":-40") },
        { "too large", Valid() + new string(' ', SavedGame.MaxBytes) },
    };

    // One row on the board (a 2-wide and a 3-wide block), the waiting row and the first row below it.
    private static string Valid() =>
        "{\"version\":1,\"board\":\"8x8\",\"score\":40,\"combo\":1,\"comboMoves\":1,\"adBreakScore\":40,\"secondChance\":false,\"boosters\":[1,1,1],\"rows\":["
        + "[{\"x\":0,\"y\":-2.5,\"width\":2,\"colour\":0,\"chained\":false,\"special\":false,\"movable\":true}],"
        + "[{\"x\":1,\"y\":0,\"width\":2,\"colour\":1,\"chained\":true,\"special\":false,\"movable\":true},{\"x\":3,\"y\":0,\"width\":3,\"colour\":2,\"chained\":false,\"special\":false,\"movable\":true}],"
        + "[{\"x\":4,\"y\":-1.5,\"width\":1,\"colour\":7,\"chained\":false,\"special\":true,\"movable\":true}]]}";

    // The same game in today's version, with the stock and the refills left given.
    private static string ValidV2(int[] stock, int[] refills) =>
        Valid().Replace("\"version\":1", "\"version\":2")
            .Replace("\"boosters\":[1,1,1]", $"\"boosters\":[{string.Join(',', stock)}],\"refills\":[{string.Join(',', refills)}]");

    private static string[] BoosterLabels()
    {
        var b = BoosterController.instance!;
        return [b.textBoosterOneBlock!.Text, b.textBoosterOneRow!.Text, b.textBoosterCustomBlock!.Text];
    }

    /// <summary>A save of the version before the refills were kept reads as a game with every refill left;
    /// today's keeps what it says, also past the start's delayed set-up.</summary>
    [Theory]
    [InlineData(1, new[] { 1, 1, 1 }, new[] { 2, 2, 2 }, new[] { "x1", "x1", "x1" })]
    [InlineData(2, new[] { 0, 1, 0 }, new[] { 0, 2, 1 }, new[] { "AD + 0", "x1", "AD + 1" })]
    public void ASaveOfEitherVersionGivesBackItsStockAndRefills(int version, int[] stock, int[] refills, string[] labels)
    {
        File.WriteAllText(SavePath, version == 1 ? Valid() : ValidV2(stock, refills));
        using var host = Launch();
        Assert.True(host.Click(ScreenNames.Continue));
        host.Advance(0.5);
        Assert.Equal(stock, BoosterController.instance!.hintInfors.Select(h => h.current));
        Assert.Equal(refills, BoosterController.instance!.hintInfors.Select(h => h.adsCanGet));
        Assert.Equal(labels, BoosterLabels());
    }

    /// <summary>The row booster's button, then a tap on the lowest block; the turn runs to rest.</summary>
    private static void UseRowBooster(HeadlessHost host)
    {
        Assert.True(host.Click(ScreenNames.BoosterOneRow));
        var target = BlockController.instance!.GetBlockInBoard.OrderBy(b => b.Transform.Position.Y).First();
        host.Pointer.Press(target.Transform.Position.X, target.Transform.Position.Y);
        host.Step();
        host.Pointer.Release();
        host.Step();
        Assert.True(host.StepUntil(() => AtRest(host), 10));
        host.Step();
    }

    /// <summary>The row booster's empty button with a rewarded ad ready, watched to the end.</summary>
    private static void RefillRowBooster(HeadlessHost host)
    {
        host.Ads.SetLoaded(AdFormat.Rewarded, true);
        Assert.True(host.Click(ScreenNames.BoosterOneRow));
        host.Advance(2);
        host.Ads.SetLoaded(AdFormat.Rewarded, false);
        Assert.True(AtRest(host));
    }

    [Fact]
    public void ARefillAtRestAndTheRefillsLeftComeBackWithContinue()
    {
        using (var first = Launch())
        {
            Assert.True(first.Click(ScreenNames.Start));
            Assert.True(first.StepUntil(() => AtRest(first), 10));
            UseRowBooster(first);
            Assert.Equal("AD + 2", BoosterLabels()[1]);
            RefillRowBooster(first);
            UseRowBooster(first);
            Assert.Equal("AD + 1", BoosterLabels()[1]);
            // The last refill comes while the board stays at rest, and the game is left at once.
            RefillRowBooster(first);
            Assert.Equal("x1", BoosterLabels()[1]);
            first.Step();
            first.Engine.Settings.Save();
        }

        using var next = Launch();
        Assert.True(next.Click(ScreenNames.Continue));
        next.Advance(0.5);
        Assert.Equal(new[] { "x1", "x1", "x1" }, BoosterLabels());
        Assert.Equal(0, BoosterController.instance!.hintInfors[1].adsCanGet);
        UseRowBooster(next);
        Assert.Equal("AD + 0", BoosterLabels()[1]);
    }

    [Fact]
    public void AHandWrittenSaveIsTakenAsItStands()
    {
        File.WriteAllText(SavePath, Valid());
        using var host = Launch();
        Assert.True(host.IsShown(ScreenNames.Continue));
        Assert.True(host.Click(ScreenNames.Continue));
        // Column 0 is free, '*' marks the chained block and takes no column, and the drawn row is
        // the last line of the text.
        Assert.EndsWith(".AA*BBB..", host.Board.ToText().TrimEnd());
        var onBoard = BlockController.instance!.GetBlockInBoard.OrderBy(b => b.Transform.Position.X).ToList();
        Assert.Equal([(1f, 2, true), (3f, 3, false)], onBoard.Select(b => (b.Transform.Position.X, b.blockType, b.hasBlockChain)));
        // The order of rows in the file is kept: the waiting row is last, and the row at -2.5
        // stays first.
        var waiting = Play.BlocksInGame[^1].blocks.Single();
        Assert.Equal((4f, -1.5f, true), (waiting.Transform.Position.X, waiting.Transform.Position.Y, waiting.BlockSpecial));
        Assert.Equal(-2.5f, Play.BlocksInGame[0].blocks.Single().Transform.Position.Y);
        Assert.Equal((40, 1, 1, 40), (Play.currentScore, Play.comboBlockLine, Play.prevComboScore, Play.currentAdBreakScore));
    }

    // A save of the board drawn as text, oldest (top) row first, and its waiting row; no row below the board.
    private static SavedGame SaveOf(string[] board, string waiting)
    {
        var rows = board.Select((line, i) => (Line: line, Y: (float)(board.Length - 1 - i))).Append((Line: waiting, Y: -1.5f))
            .Select(r => Fixtures.BoardText.Parse(r.Line).Single().Blocks
                .Select(b => new SavedBlock(b.Column, r.Y, b.Width, b.Column % 7, b.Chained, b.Special, true)).ToList())
            .ToList();
        return new SavedGame { Board8x8 = true, Score = 10, BoosterStock = [1, 1, 1], Rows = rows };
    }

    /// <summary>A game that began with the tutorial keeps no row below the board, so the oldest row of its
    /// save stands on the board; the pushes after "Continue" must lift it with the others.</summary>
    [Fact]
    public void ASaveWhoseOldestRowIsOnTheBoardRisesWholeAfterContinue()
    {
        var save = SaveOf(
            [
                ".....AAA",
                "..B..CCC",
                ".DE.F.GG",
            ],
            waiting: "HHHHII.J");
        File.WriteAllBytes(SavePath, save.ToJson());
        using var host = Launch();
        Assert.True(host.Click(ScreenNames.Continue));
        Fixtures.GridInvariant.Check(host);

        // D slides one column left: nothing falls, nothing clears, and the push lifts every row by one.
        host.Pointer.Press(1, 0);
        host.Step();
        host.Pointer.MoveTo(0, 0);
        host.Step();
        host.Pointer.Release();
        host.Step();
        Assert.Equal(GameState.WATING, Play.currentGameState);
        Assert.True(host.StepUntil(() => AtRest(host), 10));
        Assert.Equal(
            Fixtures.BoardFixture.Expect("""
                .....AAA
                ..B..CCC
                D.E.F.GG
                HHHHII.J
                """),
            host.Board.ToText());
        Fixtures.GridInvariant.Check(host);
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void AnUnusableSaveIsSetAsideWithOneLogLineAndNoContinue(string what, string text)
    {
        File.WriteAllText(SavePath, text);
        using var host = Launch();
        // The name of the case only labels a failure.
        Assert.False(host.IsShown(ScreenNames.Continue), what);
        Assert.False(File.Exists(SavePath), what);
        // The file is renamed and not deleted: exactly one copy with the added ending must remain
        // in the folder. This happens during the launch, without a click.
        Assert.Single(Directory.GetFiles(folder, SavedGame.FileName + ".corrupt-*"));
        Assert.Single(host.Log, l => l.Contains("Saved game"));
        Assert.StartsWith("WARNING", host.Log.Single(l => l.Contains("Saved game")));
    }
}
