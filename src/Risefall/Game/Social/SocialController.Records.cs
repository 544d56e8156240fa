using Risefall.Game.Play;
using Risefall.Platform;

namespace Risefall.Game.Social;

// The last game's record as a file, beside its score card, to watch again or send to someone.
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
}
