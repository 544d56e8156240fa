using Risefall.Platform;

namespace Risefall;

/// <summary>The names the game's files go under: its data and pictures folders, the variable that moves the
/// data folder, and the log.</summary>
public static class GameNames
{
    public static readonly AppNames App = new("Risefall", "RISEFALL_DATA_DIR");

    public const string LogFile = "risefall.log";
}
