using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>The in-memory copy of the stored best scores and sound switches, and the current score.
/// The key names and value types are the stored file's format: a later version must read them as they are.</summary>
public static class DataInGame
{
    public const string KeyBestScore8x8 = "BestScore8x8";
    public const string KeyBestScore10x10 = "BestScore10x10";
    public const string KeyIsSoundSave = "IsSoundSave";
    public const string KeyIsMusicSave = "IsMusicSave";

    /// <summary>Stored floats: the volumes a switch brings back when it is turned on again (above 0).</summary>
    public const string KeySoundVolumeOn = "SoundVolumeOn";
    public const string KeyMusicVolumeOn = "MusicVolumeOn";

    /// <summary>Stored int: the width of the board last played (8 or 10), chosen again at the next launch.</summary>
    public const string KeyLastBoard = "LastBoard";

    public static int BestScore8x8;
    public static int BestScore10x10;
    public static int CurrentScore;

    /// <summary>Sound-effect switch and volume: 1 on, 0 off.</summary>
    public static float IsSoundSave = 1f;

    /// <summary>Music switch and volume: 1 on, 0 off.</summary>
    public static float IsMusicSave = 1f;

    /// <summary>The sound volume the switch brings back when it is turned on.</summary>
    public static float soundVolumeOn = 1f;

    /// <summary>The music volume the switch brings back when it is turned on.</summary>
    public static float musicVolumeOn = 1f;

    /// <summary>The best score of the board the player chose.</summary>
    public static int BestScoreOfChosenBoard => PopupController.isBoard8x8 ? BestScore8x8 : BestScore10x10;

    /// <summary>Sets the best score of the chosen board, in memory and in the stored settings.</summary>
    public static void SetBestScoreOfChosenBoard(int score)
    {
        var store = Engine.Current.Settings;
        if (PopupController.isBoard8x8)
        {
            BestScore8x8 = score;
            store.SetInt(KeyBestScore8x8, score);
        }
        else
        {
            BestScore10x10 = score;
            store.SetInt(KeyBestScore10x10, score);
        }
    }

    /// <summary>Fills the fields from the stored settings; absent keys read as a fresh install. Values that
    /// make no sense (a volume that is not a number or lies outside 0..1, a negative best) are brought into
    /// range with one log line, and the sound controller writes the volumes back.</summary>
    public static void GetData()
    {
        IsSoundSave = 1f;
        IsMusicSave = 1f;
        var store = Engine.Current.Settings;
        var mended = new List<string>();
        BestScore8x8 = Best(store.GetInt(KeyBestScore8x8, 0), KeyBestScore8x8, mended);
        BestScore10x10 = Best(store.GetInt(KeyBestScore10x10, 0), KeyBestScore10x10, mended);
        IsSoundSave = Volume(store.GetFloat(KeyIsSoundSave, 1f), KeyIsSoundSave, mended);
        IsMusicSave = Volume(store.GetFloat(KeyIsMusicSave, 1f), KeyIsMusicSave, mended);
        soundVolumeOn = VolumeOn(store.GetFloat(KeySoundVolumeOn, 1f), IsSoundSave, KeySoundVolumeOn, mended);
        musicVolumeOn = VolumeOn(store.GetFloat(KeyMusicVolumeOn, 1f), IsMusicSave, KeyMusicVolumeOn, mended);
        var board = store.GetInt(KeyLastBoard, PopupController.WIDTH_BOARD_1);
        if (board is not (PopupController.WIDTH_BOARD_1 or PopupController.WIDTH_BOARD_2))
        {
            mended.Add($"{KeyLastBoard} {board} read as {PopupController.WIDTH_BOARD_1}");
        }
        PopupController.isBoard8x8 = board != PopupController.WIDTH_BOARD_2;
        if (mended.Count > 0)
        {
            Engine.Current.Log.Warning("Stored settings out of range: " + string.Join(", ", mended));
        }
    }

    private static int Best(int stored, string key, List<string> mended)
    {
        if (stored >= 0)
        {
            return stored;
        }
        mended.Add($"{key} {stored} read as 0");
        return 0;
    }

    private static float Volume(float stored, string key, List<string> mended)
    {
        // Not a number reads as a fresh install (on); anything else is held to the volume's range.
        var volume = float.IsNaN(stored) ? 1f : Math.Clamp(stored, 0f, 1f);
        if (volume.Equals(stored))
        {
            return stored;
        }
        mended.Add(FormattableString.Invariant($"{key} {stored} read as {volume}"));
        return volume;
    }

    // A volume that is on is the one to bring back; a switch turned on never brings back silence.
    private static float VolumeOn(float stored, float now, string key, List<string> mended)
    {
        if (now > 0)
        {
            return now;
        }
        if (stored is > 0 and <= 1)
        {
            return stored;
        }
        mended.Add(FormattableString.Invariant($"{key} {stored} read as 1"));
        return 1f;
    }

    [ResetStatics]
    internal static void ResetStatics()
    {
        BestScore8x8 = 0;
        BestScore10x10 = 0;
        CurrentScore = 0;
        IsSoundSave = 1f;
        IsMusicSave = 1f;
        soundVolumeOn = 1f;
        musicVolumeOn = 1f;
    }
}
