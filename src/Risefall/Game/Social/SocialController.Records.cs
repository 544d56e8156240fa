using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Social;

namespace Risefall.Game.Social;

// The last game's record as a file, beside its score card, to watch again or send to someone; a kept game's
// record played in the viewer.
public sealed partial class SocialController
{
    /// <summary>The last record file written.</summary>
    public string? LastRecordFile { get; private set; }

    private void WriteRecordBeside(string cardFile)
    {
        if (LastGame?.Record is not { } record || worker is null)
        {
            return;
        }
        var file = Path.ChangeExtension(cardFile, PlayRecord.FileExtension);
        worker.Post(_ =>
        {
            AtomicFile.Write(file, record);
            return Task.FromResult(file);
        }, written =>
        {
            LastRecordFile = written;
            Engine.Log.Info($"Game record written to {written}");
        }, e => Engine.Log.Warning($"Game record not written: {e.Message}"));
    }

    /// <summary>Plays one of this machine's games again in the viewer, from its record in the embedded
    /// database; <paramref name="refused"/> hears why not when it cannot be watched.</summary>
    public void WatchOwnGame(long gameId, Action<string> refused)
    {
        if (worker is null || backends is null)
        {
            refused(GameText.Get("WatchNoRecord"));
            return;
        }
        var b = backends;
        worker.Post(c => b.OwnRecord(gameId, c), record => Watch(record, refused),
            e => refused(GameText.Format("WatchUnreadable", e.Message)));
    }

    /// <summary>Plays a leaderboard line's game in the viewer, its record fetched from the leaderboards' backend
    /// (the server's, or this machine's offline).</summary>
    public void WatchBoardGame(long gameId, Action<string> refused)
    {
        if (worker is null || backends is null)
        {
            refused(GameText.Get("LeaderboardsOff"));
            return;
        }
        var b = backends;
        worker.Post(c => b.OnBoards((s, p) => s.GetRecord(p, gameId, c)), replay => Watch(replay.Record, refused),
            e => refused(e.Error == BackendError.NotFound ? GameText.Get("WatchNoRecord") : Describe(e)));
    }

    private static void Watch(byte[]? record, Action<string> refused)
    {
        if (record is null)
        {
            refused(GameText.Get("WatchNoRecord"));
            return;
        }
        // The player left the leaderboards while the record was on its way: what they went to stays.
        if (LeaderboardPanel.instance is not { Shown: true } panel)
        {
            return;
        }
        PlayRecord played;
        try
        {
            played = PlayRecord.Decode(record);
        }
        catch (PlayRecordException e)
        {
            refused(GameText.Format("WatchUnreadable", e.Message));
            return;
        }
        panel.OnEventClose();
        if (ReplayViewer.instance?.Watch(played) is { } why)
        {
            refused(why);
        }
    }
}
