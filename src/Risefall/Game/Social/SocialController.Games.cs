using System.Globalization;
using Risefall.Game.Blocks;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Social;

namespace Risefall.Game.Social;

/// <summary>A block on the final board, in cells from the bottom left.</summary>
public readonly record struct BlockAt(int X, int Y, int Width, int ColorId, bool Chained, bool Special);

/// <summary>The board as the game ended, for the score card.</summary>
public sealed record BoardSnapshot(int Width, int Height, IReadOnlyList<BlockAt> Blocks);

/// <summary>What a score card shows. <see cref="Culture"/> is the language it is written in, taken when the
/// game ends, on the main thread: the card is painted off it.</summary>
public sealed record ScoreCard(BoardSnapshot Board, string BoardName, int Score, DateTime Date)
{
    public CultureInfo Culture { get; init; } = GameText.Culture;

    /// <summary>The score's caption in the card's language.</summary>
    public string ScoreCaption { get; init; } = GameText.Get("Score");
}

public sealed partial class SocialController
{
    /// <summary>Paints a score card as PNG bytes; set by the scene (pictures are the content's business).</summary>
    public Func<ScoreCard, byte[]>? cardPainter;

    /// <summary>The last finished game, for the share control of the game-over popup.</summary>
    public ScoreCard? LastCard { get; private set; }

    public FinishedGame? LastGame { get; private set; }

    /// <summary>The last score card written, and whether its line reached the clipboard.</summary>
    public string? LastSharedFile { get; private set; }

    public bool LastShareCopied { get; private set; }

    /// <summary>The end of a game (the game-over path, not a restart): keeps the board for sharing and records
    /// the game in the embedded backend and for the server.</summary>
    public void OnGameEnded()
    {
        var play = PlayingController.instance;
        if (play is null)
        {
            return;
        }
        var board = play.dailyBoard ?? (PopupController.isBoard8x8 ? Boards.Small : Boards.Large);
        var date = Engine.App.LocalNow();
        LastCard = new ScoreCard(Snapshot(), board, DataInGame.CurrentScore, date);
        // A note about the last game's card is not about this one.
        shareNoteUntil = double.NegativeInfinity;
        LastGame = new FinishedGame(
            board,
            DataInGame.CurrentScore,
            play.gameSeed,
            (long)Math.Round(play.GameSeconds * 1000),
            play.bestComboInGame,
            play.rowsClearedInGame,
            new DateTimeOffset(date),
            play.FinishRecord()?.Encode());
        if (worker is null || backends is null)
        {
            return;
        }
        var b = backends;
        var game = LastGame;
        worker.Post(async c => (Result: await b.Record(game, c), Profile: b.BoardsProfile), recorded =>
        {
            if (recorded.Result is not null && State == SocialState.Offline && b.ServerAddress is null)
            {
                // The database could not be opened at the start and now has been.
                State = SocialState.Online;
                Profile ??= recorded.Profile;
                LastProblem = null;
                Changed?.Invoke();
            }
            Flush();
        }, e =>
        {
            Offline(e);
            Flush();
        });
        foreach (var result in views.Values)
        {
            result.Dirty = true;
        }
    }

    private static BoardSnapshot Snapshot()
    {
        var blocks = new List<BlockAt>();
        foreach (var block in BlockController.instance?.blocksInBoard ?? [])
        {
            if (block.IsDestroyed || block.Destroy)
            {
                continue;
            }
            var y = (int)MathF.Round(block.Transform.Position.Y);
            if (y < 0 || y >= PlayingController.gridHeight)
            {
                continue;
            }
            blocks.Add(new BlockAt((int)MathF.Round(block.Transform.Position.X), y, block.blockType, block.colorID, block.hasBlockChain, block.BlockSpecial));
        }
        return new BoardSnapshot(PlayingController.gridWidth, PlayingController.gridHeight, blocks);
    }

    /// <summary>Sends the queued games to the server, off the frame; after a failure tries again in 2, 4 … 300 s.</summary>
    private void Flush()
    {
        if (worker is null || backends?.ServerAddress is null || flushing)
        {
            return;
        }
        flushing = true;
        var b = backends;
        worker.Post(b.FlushPending, sent =>
        {
            flushing = false;
            retryDelay = FirstRetrySeconds;
            if (sent > 0)
            {
                Engine.Log.Info($"Leaderboards: {sent} game(s) sent to the server");
                State = SocialState.Online;
                Changed?.Invoke();
            }
        }, e =>
        {
            flushing = false;
            Offline(e);
            ScheduleRetry();
        });
    }

    private void ScheduleRetry()
    {
        if (backends?.ServerAddress is null)
        {
            return;
        }
        retryAt = Clock.RealTime + retryDelay;
        retryDelay = Math.Min(retryDelay * 2, LongestRetrySeconds);
    }

    /// <summary>Seconds until the next try to reach the server; infinite when none is due.</summary>
    public double RetryIn => retryAt - Clock.RealTime;

    /// <summary>The share control: writes the score card of the last game to the pictures folder (off the frame),
    /// puts a line about it on the clipboard, and says on screen where the card went.</summary>
    public void Share(Action<string>? shared = null)
    {
        if (LastCard is not { } card || cardPainter is null || worker is null)
        {
            return;
        }
        var given = picturesDirectory;
        var dataFolder = Engine.Settings.Directory;
        var name = $"score-{card.BoardName}-{card.Date.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.png";
        var paint = cardPainter;
        worker.Post(_ =>
        {
            var folder = given ?? DataPaths.Pictures(dataFolder) ?? throw new IOException("no pictures or data folder to keep it in");
            var file = Path.Combine(folder, name);
            AtomicFile.Write(file, paint(card));
            return Task.FromResult(file);
        }, written =>
        {
            LastSharedFile = written;
            LastShareCopied = Engine.App.CopyToClipboard(ShareLine(card));
            Engine.Log.Info($"Score card written to {written}{(LastShareCopied ? "; its line is on the clipboard" : "")}");
            WriteRecordBeside(written);
            ShowShareNote(GameText.Format(LastShareCopied ? "ShareSavedCopied" : "ShareSaved", DataPaths.Shown(Path.GetDirectoryName(written)!)));
            shared?.Invoke(written);
        }, e =>
        {
            LastShareCopied = Engine.App.CopyToClipboard(ShareLine(card));
            Engine.Log.Warning($"Score card not written: {e.Message}");
            ShowShareNote(GameText.Get(LastShareCopied ? "ShareNotSavedCopied" : "ShareNotSaved"));
        });
    }

    /// <summary>What the last share did, for the screen; null once the note has gone.</summary>
    public string? ShareNote => shareNoteLabel is { } label && label.GameObject.ActiveSelf ? label.Text : null;

    private void ShowShareNote(string text)
    {
        if (shareNoteLabel is not { } label)
        {
            return;
        }
        label.Text = text;
        label.GameObject.SetActive(true);
        shareNoteUntil = Clock.RealTime + ShareNoteSeconds;
    }

    private void HideShareNoteWhenDue()
    {
        if (shareNoteLabel is { } label && label.GameObject.ActiveSelf && Clock.RealTime >= shareNoteUntil)
        {
            label.GameObject.SetActive(false);
        }
    }

    /// <summary>The line put on the clipboard, in the game's language, its number and date as that language writes them.</summary>
    public static string ShareLine(ScoreCard card) => GameText.Format("ShareText", GameText.Number(card.Score), card.BoardName, GameText.Date(card.Date));
}
