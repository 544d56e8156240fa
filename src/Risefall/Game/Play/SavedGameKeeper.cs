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
    public const string ContinueText = "Continue";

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
            if (atRest && (!wasAtRest || (Pending is { } last && play.DiffersFrom(last))))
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

    /// <summary>The game in progress has ended, or another replaces it: no more "Continue" for it.</summary>
    public void Discard()
    {
        Pending = null;
        if (FilePath is { } path)
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Warn($"Saved game: {SavedGame.FileName} could not be removed ({e.Message})");
            }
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
