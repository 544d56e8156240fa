namespace Risefall.Platform;

/// <summary>The data folder as resolved: its path, and why it cannot be used (null when it can).</summary>
public sealed record DataFolder(string Path, string? Problem)
{
    /// <summary>The folder to keep files in; null when the game must run on memory only.</summary>
    public string? Usable => Problem is null ? Path : null;
}

/// <summary>Where a program keeps its settings and logs, under the names it gives (<see cref="AppNames"/>).</summary>
public static class DataPaths
{
    /// <summary>The explicit folder, else the program's environment variable, else the user's local application
    /// data folder (created if missing) with a folder of the program's own. A folder made here is the owner's only. One that
    /// cannot be made (a file stands there, or in its way) is answered with the reason, never thrown: the game
    /// then starts on memory only.</summary>
    public static DataFolder Resolve(string? explicitDirectory, AppNames app)
    {
        var dir = explicitDirectory;
        if (string.IsNullOrWhiteSpace(dir))
        {
            dir = Environment.GetEnvironmentVariable(app.DataFolderVariable);
        }
        if (string.IsNullOrWhiteSpace(dir))
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(root))
            {
                root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }
            dir = Path.Combine(root, app.DataFolderName);
        }
        try
        {
            dir = Path.GetFullPath(dir);
            // Settings and logs are nobody else's business.
            OwnerOnly.CreateFolder(dir);
            return new DataFolder(dir, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DataFolder(dir, File.Exists(dir) ? "a file, not a folder" : ex.Message);
        }
    }

    /// <summary>The program's folder for pictures the player keeps (score cards, screenshots): its name in the
    /// user's pictures folder (on Linux XDG_PICTURES_DIR as xdg-user-dirs defines it, else ~/Pictures; the
    /// platform's own on Windows and macOS), made if missing. With no pictures folder, or one it cannot be made
    /// in, the data folder; null with neither.</summary>
    public static string? Pictures(string? dataFolder, AppNames app)
    {
        // Answers "" when the folder is not there: the game makes its own folder, never the user's.
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (!string.IsNullOrEmpty(pictures))
        {
            var own = Path.Combine(pictures, app.Name);
            try
            {
                OwnerOnly.CreateFolder(own);
                return own;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A file of that name, or a folder the user cannot write: keep them in the data folder instead.
            }
        }
        return dataFolder;
    }

    /// <summary>A folder as the player would name it: from the home folder when it is in it.</summary>
    public static string Shown(string folder)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0)
        {
            var relative = Path.GetRelativePath(home, folder);
            if (relative != "." && !relative.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(relative))
            {
                return relative.Replace(Path.DirectorySeparatorChar, '/');
            }
        }
        return folder;
    }
}
