using System.Globalization;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Social;

namespace Risefall.Game.Social;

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

    /// <summary>The last finished game as the play loop handed it over.</summary>
    public EndedGame? LastEnded { get; private set; }

    public FinishedGame? LastGame => LastEnded?.Game;

    /// <summary>The last score card written, and whether its line reached the clipboard.</summary>
    public string? LastSharedFile { get; private set; }

    public bool LastShareCopied { get; private set; }

    /// <summary>The end of a game (the game-over path, not a restart): keeps it for sharing, and in one call
    /// off the frame records it in the embedded backend and sends it (with any games still waiting) to the server.</summary>
    public void OnGameEnded(EndedGame ended)
    {
        LastEnded = ended;
        var game = ended.Game;
        LastCard = new ScoreCard(ended.Board, game.Board, game.Score, game.PlayedAt.DateTime);
        // A note about the last game's card is not about this one.
        shareNoteUntil = double.NegativeInfinity;
        if (worker is null || backends is null)
        {
            return;
        }
        var b = backends;
        // Sent in the same call even while a flush is out: the worker runs calls in turn, so that one has
        // passed the queue before this game joins it.
        var sends = b.ServerAddress is not null;
        flushing |= sends;
        worker.Post(async c =>
        {
            SubmitResult? recorded = null;
            BackendException? notRecorded = null;
            try
            {
                recorded = await b.Record(game, c);
            }
            catch (Exception e) when (e is not OperationCanceledException || !c.IsCancellationRequested)
            {
                // The server may still take it: the game waits in its queue whatever the embedded record did.
                notRecorded = BackendWorker.AsFailure(e);
            }
            var (sent, notSent) = (0, (BackendException?)null);
            if (sends)
            {
                try
                {
                    sent = await b.FlushPending(c);
                }
                catch (Exception e) when (e is not OperationCanceledException || !c.IsCancellationRequested)
                {
                    notSent = BackendWorker.AsFailure(e);
                }
            }
            return (Recorded: recorded, NotRecorded: notRecorded, Profile: b.BoardsProfile, Sent: sent, NotSent: notSent);
        }, done =>
        {
            if (done.NotRecorded is { } e)
            {
                Offline(e);
            }
            else if (done.Recorded is not null && State == SocialState.Offline && b.ServerAddress is null)
            {
                // The database could not be opened at the start and now has been.
                State = SocialState.Online;
                Profile ??= done.Profile;
                LastProblem = null;
                Changed?.Invoke();
            }
            if (sends)
            {
                Flushed(done.Sent, done.NotSent);
            }
        }, null);
        foreach (var result in views.Values)
        {
            result.Dirty = true;
        }
    }

    /// <summary>Sends the queued games to the server, off the frame; after a failure tries again in 2, 4 … 300 s.</summary>
    private void Flush()
    {
        if (worker is null || backends?.ServerAddress is null || flushing)
        {
            return;
        }
        flushing = true;
        worker.Post(backends.FlushPending, sent => Flushed(sent, null), e => Flushed(0, e));
    }

    private void Flushed(int sent, BackendException? failure)
    {
        flushing = false;
        if (failure is not null)
        {
            Offline(failure);
            ScheduleRetry();
            return;
        }
        retryDelay = FirstRetrySeconds;
        if (sent > 0)
        {
            Engine.Log.Info($"Leaderboards: {sent} game(s) sent to the server");
            State = SocialState.Online;
            Changed?.Invoke();
        }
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
            var folder = given ?? DataPaths.Pictures(dataFolder, GameNames.App) ?? throw new IOException("no pictures or data folder to keep it in");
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
