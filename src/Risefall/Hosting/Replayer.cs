using Risefall.Content.Screens;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Hosting;

/// <summary>Where a replayed game ended: its figures, its last board (top row first, '#' a block) and the
/// game time it took.</summary>
public sealed record ReplayResult(int Score, int Rows, int BestCombo, int Turns, bool Ended, IReadOnlyList<string> Board, double Seconds)
{
    /// <summary>Null when the replay reaches what the record claims, else where they part.</summary>
    public string? Mismatch(PlayRecord record)
    {
        if (Score == record.Score && Rows == record.Rows && BestCombo == record.BestCombo && Turns == record.Turns)
        {
            return null;
        }
        return $"the replay ends at turn {Turns} with score {Score}, {Rows} rows and best combo {BestCombo}; " +
            $"the record claims score {record.Score}, {record.Rows} rows and best combo {record.BestCombo} after {record.Turns} turns";
    }
}

/// <summary>A record that cannot be played to its end: the first action that is impossible where it comes.</summary>
public sealed class ReplayException(string message, int action, int turn) : Exception(message)
{
    /// <summary>The bad action, counted from 1; 0 when the record as a whole is refused.</summary>
    public int Action { get; } = action;

    /// <summary>The turn the game had reached.</summary>
    public int Turn { get; } = turn;
}

/// <summary>
/// Plays a record in the real game on the headless host, through the same controls a player uses, and answers
/// where it ends. No drawing; frames of <see cref="StepSeconds"/> of game time, and no waiting at rest: each
/// action is made the frame the board comes to rest.
/// </summary>
public static class Replayer
{
    /// <summary>The replayer's own frame.</summary>
    public const double StepSeconds = 0.2;

    // Game time a turn may take to come to rest (a second chance's wipe is the longest, about 2 s).
    private const double TurnSeconds = 30;

    // The server's checks, one after another on its checking thread: one game per process.
    private static ReplaySession? checks;

    /// <summary>Plays an encoded record and answers what it gives, or why it cannot be played: the server's check,
    /// on one host kept for the checks that follow. Nothing it is given makes it throw.</summary>
    public static Risefall.Social.ReplayVerdict Check(byte[] encoded)
    {
        try
        {
            var record = PlayRecord.Decode(encoded);
            var result = (checks ??= new ReplaySession()).Play(record);
            return new Risefall.Social.ReplayVerdict(null, record.Board8x8 ? Risefall.Social.Boards.Small : Risefall.Social.Boards.Large,
                record.Seed, result.Score, result.Rows, result.BestCombo, result.Turns, result.Mismatch(record));
        }
        catch (Exception e) when (e is PlayRecordException or ReplayException)
        {
            return Risefall.Social.ReplayVerdict.Refused(e.Message);
        }
        catch (Exception e)
        {
            // A fault of the game's own while it plays the record: the game is not taken, and the fault is named.
            return Risefall.Social.ReplayVerdict.Refused($"the replay failed ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>Plays the record on a fresh host of its own.</summary>
    public static ReplayResult Play(PlayRecord record)
    {
        using var host = NewHost();
        return Play(host, record);
    }

    internal static HeadlessHost NewHost() =>
        HeadlessHost.Start(new HostOptions { FrameSeconds = StepSeconds, ScreenWidth = 1024, ScreenHeight = 1280 });

    /// <summary>Plays the record from the menu of <paramref name="host"/> (a host fresh from its start, or back
    /// at the menu after another replay), showing nothing unless <paramref name="presentation"/> asks for the
    /// effects too (the game plays the same either way).</summary>
    public static ReplayResult Play(HeadlessHost host, PlayRecord record, bool presentation = false)
    {
        if (record.Rules != PlayRecord.RulesVersion)
        {
            throw new ReplayException($"the record was played under rules version {record.Rules}; this version plays {PlayRecord.RulesVersion}", 0, 0);
        }
        var shown = host.Engine.Presentation;
        var reachable = host.Engine.App.ReachabilityOverride;
        host.Engine.Presentation = presentation;
        // The record is the game's only input (its ads included): no need to ask the system for its network,
        // which costs a walk of the interfaces every game start.
        host.Engine.App.ReachabilityOverride = false;
        try
        {
            return new Run(host, record).Play();
        }
        finally
        {
            host.Engine.Presentation = shown;
            host.Engine.App.ReachabilityOverride = reachable;
        }
    }

    /// <summary>The player's turn with nothing asked of the turn cycle and nothing moving (after a second chance
    /// the cycle runs on idle while the player plays).</summary>
    public static bool IsAtRest(HeadlessHost host) => PlayingController.instance is { } game &&
        game.currentGameState == GameState.PLAY && game.blockState == BlockState.NONE && !game.IsBuilding && host.Engine.Tweens.Count == 0;

    internal sealed class Run(HeadlessHost host, PlayRecord record)
    {
        private int next;
        private int turn;
        private bool ended;
        private string? refusal;
        private IReadOnlyList<string> finalBoard = [];

        private static PlayingController Game => PlayingController.instance;
        private static BoosterController Boosters => BoosterController.instance!;
        private static PopupController Flow => PopupController.instance!;

        public ReplayResult Play()
        {
            // A replay is not the host's player: what it changes stays in memory, and no frame waits on the disk.
            host.Settings.Suspend();
            host.Step();
            BlockController.instance.BeginTutorial(record.Tutorial);
            Flow.OnEventChangeBoard(record.Board8x8);
            for (var i = 0; i < 3; i++)
            {
                Boosters.hintInfors[i].current = record.StartStock[i];
            }
            Flow.offerFromRecord = AnswerOffer;
            Game.nextGameSeed = record.Seed;
            // A new game whatever is kept for "Continue" (the last replay's unfinished game, on a kept host).
            Flow.OnEventConfirmNewGame();
            while (true)
            {
                var limit = host.Clock.Time + TurnSeconds;
                while (!ended && refusal is null && !AtRest)
                {
                    if (host.Clock.Time > limit)
                    {
                        throw Refuse($"the game never came to rest ({Game.currentGameState}, {Game.blockState}, {host.Engine.Tweens.Count} tweens, building {Game.IsBuilding}, ended {ended}, after {(next > 0 ? record.Actions[next - 1] : default)}, cycle running {Game.coroutineUpdate?.IsRunning}, pause {Game.pauseGame})");
                    }
                    host.Step();
                }
                if (refusal is not null)
                {
                    throw Refuse(refusal);
                }
                if (ended)
                {
                    break;
                }
                if (next == record.Actions.Count)
                {
                    // The record stops with the board at rest: a game left unfinished.
                    finalBoard = BoardText();
                    break;
                }
                Apply(record.Actions[next]);
                next++;
            }
            if (next < record.Actions.Count)
            {
                throw Refuse($"{record.Actions[next]} comes after the game has ended");
            }
            if (ended && Risefall.Game.Social.SocialController.instance?.LastCard?.Board is { } card)
            {
                // The board as the game ended, as its score card has it.
                finalBoard = Text(card);
            }
            var play = Game;
            return new ReplayResult(play.currentScore, play.rowsClearedInGame, play.bestComboInGame, turn, ended, finalBoard, play.GameSeconds);
        }

        private bool AtRest => IsAtRest(host);

        private ReplayException Refuse(string why) =>
            new($"action {next + 1} of {record.Actions.Count} (turn {turn + 1}): {why}", next + 1, turn + 1);

        /// <summary>The turn cycle has reached game over: the record says what became of the offer.</summary>
        private PlayActionKind? AnswerOffer()
        {
            finalBoard = BoardText();
            if (next < record.Actions.Count && record.Actions[next].Kind is PlayActionKind.SecondChanceTaken
                or PlayActionKind.SecondChanceDeclined or PlayActionKind.SecondChanceLapsed)
            {
                var kind = record.Actions[next].Kind;
                if (kind == PlayActionKind.SecondChanceTaken && Flow.secondChance)
                {
                    refusal = "a second chance taken twice in one game";
                    return null;
                }
                next++;
                if (kind != PlayActionKind.SecondChanceTaken)
                {
                    ended = true;
                }
                return kind;
            }
            ended = true;
            return null;
        }

        private void Apply(PlayAction a)
        {
            switch (a.Kind)
            {
                case PlayActionKind.AdRefill:
                    if (a.X is < 0 or > 2 || Boosters.hintInfors[a.X].adsCanGet <= 0)
                    {
                        throw Refuse($"{a}: the game has no ad refill of it left");
                    }
                    Boosters.AddHint(a.X);
                    return;
                case PlayActionKind.SecondChanceTaken or PlayActionKind.SecondChanceDeclined or PlayActionKind.SecondChanceLapsed:
                    throw Refuse($"{a}: no second chance is offered here");
            }
            var block = BlockAt(a.X, a.Y) ?? throw Refuse($"{a}: no block has its leftmost cell there");
            switch (a.Kind)
            {
                case PlayActionKind.Slide:
                    if (!block.canMoveBlock || block.hasBlockChain)
                    {
                        throw Refuse($"{a}: the block cannot move");
                    }
                    if (a.ToX == a.X || a.ToX < block.PointCanMoveInLine(false) || a.ToX > block.PointCanMoveInLine(true))
                    {
                        throw Refuse($"{a}: the block cannot slide there");
                    }
                    host.Drag(a.X, a.Y, a.ToX, a.Y);
                    break;
                case PlayActionKind.Hammer or PlayActionKind.Sword:
                    var index = a.Kind == PlayActionKind.Hammer ? 0 : 1;
                    if (a.Y < 0 || a.Y >= PlayingController.gridHeight)
                    {
                        throw Refuse($"{a}: off the board");
                    }
                    UseBooster(a, index);
                    host.Pointer.Press(a.X, a.Y);
                    host.Pointer.Release();
                    host.Step();
                    break;
                case PlayActionKind.Move:
                    if (!block.canMoveBlock || block.hasBlockChain)
                    {
                        throw Refuse($"{a}: the block cannot move");
                    }
                    if ((a.ToX == a.X && a.ToY == a.Y) || !block.CanPlaceBlock(new System.Numerics.Vector3(a.ToX, a.ToY, 0)))
                    {
                        throw Refuse($"{a}: that place is not free");
                    }
                    UseBooster(a, 2);
                    host.Drag(a.X, a.Y, a.ToX, a.ToY);
                    break;
            }
            if (Game.currentGameState == GameState.PLAY)
            {
                throw Refuse($"{a}: the game did not take it");
            }
            turn++;
        }

        private void UseBooster(PlayAction a, int index)
        {
            if (Boosters.hintInfors[index].current < 1)
            {
                throw Refuse($"{a}: no booster of that kind is left");
            }
            Boosters.OnEventUseBooster(index + 1);
        }

        /// <summary>The block whose leftmost cell is (x, y).</summary>
        private static BlockObj? BlockAt(int x, int y)
        {
            var block = PlayingController.BlockOfBox(Game.GetCell(x, y))?.GetComponent<BlockObj>();
            return block is not null && block.GetIntPositionX == x && block.GetIntPositionY == y ? block : null;
        }

        /// <summary>A board as text, top row first, '#' a block.</summary>
        public static IReadOnlyList<string> Text(Risefall.Game.Play.BoardSnapshot board)
        {
            var rows = Enumerable.Range(0, board.Height).Select(_ => new string('.', board.Width).ToCharArray()).ToArray();
            foreach (var b in board.Blocks)
            {
                for (var i = 0; i < b.Width && b.X + i < board.Width; i++)
                {
                    rows[board.Height - 1 - b.Y][b.X + i] = '#';
                }
            }
            return rows.Select(r => new string(r)).ToArray();
        }

        internal static IReadOnlyList<string> BoardText()
        {
            var rows = new string[PlayingController.gridHeight];
            for (var y = 0; y < rows.Length; y++)
            {
                var chars = new char[PlayingController.gridWidth];
                for (var x = 0; x < chars.Length; x++)
                {
                    chars[x] = Game.GetCell(x, y) is null ? '.' : '#';
                }
                rows[rows.Length - 1 - y] = new string(chars);
            }
            return rows;
        }
    }
}

/// <summary>
/// Plays records one after another on one headless host, back at the menu between them, so that a record
/// costs its own turns and not a scene's start. Its host holds the process's one game: while it lives no
/// other host may run. A replay that fails leaves the host for a fresh one.
/// </summary>
public sealed class ReplaySession(bool presentation = false) : IDisposable
{
    private HeadlessHost? host;

    public ReplayResult Play(PlayRecord record)
    {
        if (host is null)
        {
            host = Replayer.NewHost();
        }
        else
        {
            BackToMenu(host);
        }
        try
        {
            return Replayer.Play(host, record, presentation);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private static void BackToMenu(HeadlessHost h)
    {
        // A game that ended shows its popup a moment later: home from there, as a player would, so nothing of
        // that game is still to come in the next.
        if (PlayingController.instance.currentGameState != GameState.PLAY)
        {
            if (!h.StepUntil(() => h.Engine.Find(ScreenNames.GameOverPopup) is not null, 10))
            {
                throw new InvalidOperationException("the replayed game's end never showed");
            }
            if (!h.Click(ScreenNames.GameOverHome))
            {
                throw new InvalidOperationException("the replayed game's popup took no click");
            }
        }
        else
        {
            PopupController.instance!.OnEventMainMenu();
        }
        var menu = PopupController.instance!.canvasMain;
        if (!h.StepUntil(() => menu is { ActiveInHierarchy: true } && PlayingController.instance.currentGameState == GameState.NONE
            && BlockController.instance.blocksInBoard.Count == 0 && h.Engine.Tweens.Count == 0, 10))
        {
            throw new InvalidOperationException("the replay's host did not come back to the menu");
        }
    }

    public void Dispose()
    {
        host?.Dispose();
        host = null;
    }
}
