namespace Risefall.Platform;

/// <summary>Where the game keeps its settings and logs.</summary>
public static class DataPaths
{
    public const string EnvironmentVariable = "RISEFALL_DATA_DIR";

    /// <summary>The explicit folder, else RISEFALL_DATA_DIR, else the user's local application data folder
    /// (created if missing) with a folder of the game's own. A folder made here is the owner's only.</summary>
    public static string Resolve(string? explicitDirectory)
    {
        var dir = explicitDirectory;
        if (string.IsNullOrWhiteSpace(dir))
        {
            dir = Environment.GetEnvironmentVariable(EnvironmentVariable);
        }
        if (string.IsNullOrWhiteSpace(dir))
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(root))
            {
                root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }
            dir = Path.Combine(root, OperatingSystem.IsLinux() ? "risefall" : "Risefall");
        }
        dir = Path.GetFullPath(dir);
        // Settings and logs are nobody else's business.
        OwnerOnly.CreateFolder(dir);
        return dir;
    }
}
