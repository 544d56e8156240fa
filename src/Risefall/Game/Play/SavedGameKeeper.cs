using Risefall.Game.Blocks;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Game.Play;

/// <summary>
/// Keeps the game in progress in <c>savedgame.json</c> in the data folder: written (temporary file, flushed to
/// the disk, moved over the old one) each time the board comes to rest for the player and whenever what it
/// holds changes at rest (a booster refilled by an ad), so quitting, closing the window or a crash keep it;
/// removed when that game ends (game over) or another begins. At launch a
/// save that cannot be used is set aside with one log line. The main menu shows "Continue" while there is one.
/// </summary>
public sealed class SavedGameKeeper : Behaviour
{

    public static SavedGameKeeper? instance;

    /// <summary>The main menu's "Continue" control, shown while a save exists and the menu is up.</summary>
    public GameObject? continueButton;

    /// <summary>The main menu.</summary>
    public GameObject? menu;

    private bool wasAtRest;
    private bool warned;

    /// <summary>The game that "Continue" would bring back, or none.</summary>
    public SavedGame? Pending { get; private set; }

    private string? FilePath => Engine.Settings.Directory is { } folder ? Path.Combine(folder, SavedGame.FileName) : null;

    [ResetStatics]
    internal static void ResetStatics() => instance = null;

    protected internal override void Awake() => instance = this;

    // After the scene is built, so the row maker's pictures (and so the colour count) are there.
    protected internal override void Start() => Load();

    protected internal override void Update()
    {
        var play = PlayingController.instance;
        if (play is not null)
        {
            var atRest = play.currentGameState == GameState.PLAY && !play.pauseGame && play.blockState == BlockState.NONE
                && !play.blockDrag && BlockController.instance is { tutorial: false };
            if (atRest && !ReplayViewer.IsWatching && (!wasAtRest || (Pending is { } last && play.DiffersFrom(last))))
            {
                Save(play.CaptureGame());
            }
            wasAtRest = atRest;
        }
        var offer = Pending is not null && menu is not null && menu.ActiveInHierarchy;
        if (continueButton is not null && continueButton.ActiveSelf != offer)
        {
            continueButton.SetActive(offer);
        }
    }

    /// <summary>Test hook: sees each change to the save's files ("remove", "mark", "mark beside") before it is
    /// made; throwing stands for a folder or file that refuses it.</summary>
    internal Action<string>? beforeChange;

    /// <summary>The game in progress has ended, or another replaces it: no more "Continue" for it. A save that
    /// cannot be removed (a read-only folder) is marked as ended, so the next launch does not bring it back.</summary>
    public void Discard()
    {
        Pending = null;
        if (FilePath is not { } path)
        {
            return;
        }
        try
        {
            beforeChange?.Invoke("remove");
            File.Delete(path);
            TryDelete(path + SavedGame.EndedSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"Saved game: {SavedGame.FileName} could not be removed ({e.Message}); {MarkEnded(path)}");
        }
    }

    /// <summary>Overwrites the save with the ended marker, else writes its digest beside it; says which.</summary>
    private string MarkEnded(string path)
    {
        try
        {
            beforeChange?.Invoke("mark");
            using var file = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.None);
            file.SetLength(0);
            file.Write(SavedGame.EndedMarker);
            file.Flush(flushToDisk: true);
            return "marked as ended in place";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        try
        {
            beforeChange?.Invoke("mark beside");
            AtomicFile.Write(path + SavedGame.EndedSuffix, System.Text.Encoding.ASCII.GetBytes(Digest(File.ReadAllBytes(path))));
            return $"marked as ended in {SavedGame.FileName}{SavedGame.EndedSuffix}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "nothing could mark it as ended, so the next launch offers it again";
        }
    }

    private static string Digest(byte[] bytes) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));

    /// <summary>Whether the save on disk is of a game that has ended: marked in place, or named by the digest beside
    /// it. A digest of another save is stale (a later game was saved over it) and goes.</summary>
    private static bool HasEnded(string path, byte[] bytes)
    {
        if (SavedGame.IsEndedMarker(bytes))
        {
            return true;
        }
        var beside = BoundedFile.Read(path + SavedGame.EndedSuffix, 256);
        if (beside.Status == BoundedFileStatus.Missing)
        {
            return false;
        }
        if (beside.Ok && System.Text.Encoding.ASCII.GetString(beside.Bytes).Trim() == Digest(bytes))
        {
            return true;
        }
        TryDelete(path + SavedGame.EndedSuffix);
        return false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still there next time, and still recognised.
        }
    }

    private void Save(SavedGame game)
    {
        Pending = game;
        if (FilePath is not { } path)
        {
            return;
        }
        try
        {
            AtomicFile.Write(path, game.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"Saved game: {SavedGame.FileName} not written ({e.Message})");
        }
    }

    private void Load()
    {
        if (FilePath is not { } path)
        {
            return;
        }
        var file = BoundedFile.Read(path, SavedGame.MaxBytes);
        if (file.Status == BoundedFileStatus.Missing)
        {
            TryDelete(path + SavedGame.EndedSuffix);
            return;
        }
        if (file.Ok && HasEnded(path, file.Bytes))
        {
            Engine.Log.Warning($"Saved game: {SavedGame.FileName} is of a game that has ended (it could not be removed then); not offered");
            TryDelete(path);
            TryDelete(path + SavedGame.EndedSuffix);
            return;
        }
        try
        {
            Pending = SavedGame.Parse(file.Ok ? file.Bytes : throw new FormatException(file.Problem), BlockController.instance?.PlainColourCount ?? 0);
        }
        catch (FormatException e)
        {
            var aside = AtomicFile.SetAside(path);
            Engine.Log.Warning($"Saved game: {SavedGame.FileName} {(aside is null ? "left" : "set aside as " + aside)}, not used ({e.Message})");
        }
    }

    // One warning a session is enough to say the folder cannot be written.
    private void Warn(string line)
    {
        if (!warned)
        {
            warned = true;
            Engine.Log.Warning(line);
        }
    }
}
