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

    public static int BestScore8x8;
    public static int BestScore10x10;
    public static int CurrentScore;

    /// <summary>Sound-effect switch and volume: 1 on, 0 off.</summary>
    public static float IsSoundSave = 1f;

    /// <summary>Music switch and volume: 1 on, 0 off.</summary>
    public static float IsMusicSave = 1f;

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

    /// <summary>Fills the fields from the stored settings; absent keys read as a fresh install.</summary>
    public static void GetData()
    {
        IsSoundSave = 1f;
        IsMusicSave = 1f;
        var store = Engine.Current.Settings;
        BestScore8x8 = store.GetInt(KeyBestScore8x8, 0);
        BestScore10x10 = store.GetInt(KeyBestScore10x10, 0);
        IsSoundSave = store.GetFloat(KeyIsSoundSave, 1f);
        IsMusicSave = store.GetFloat(KeyIsMusicSave, 1f);
    }

    [ResetStatics]
    internal static void ResetStatics()
    {
        BestScore8x8 = 0;
        BestScore10x10 = 0;
        CurrentScore = 0;
        IsSoundSave = 1f;
        IsMusicSave = 1f;
    }
}
