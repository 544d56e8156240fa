namespace Risefall.Platform;

/// <summary>Files and folders the game makes in the data folder are the owner's only (Unix modes 600 and 700;
/// nothing changes on Windows). An existing file or folder keeps the mode it has.</summary>
public static class OwnerOnly
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public const UnixFileMode FolderMode = FileMode | UnixFileMode.UserExecute;

    /// <summary>Options that create a new file to write.</summary>
    public static FileStreamOptions CreateOptions(System.IO.FileMode mode = System.IO.FileMode.CreateNew) =>
        Options(mode, FileShare.None);

    /// <summary>Opens a file to append to.</summary>
    public static FileStream OpenForAppend(string path) =>
        new(path, Options(System.IO.FileMode.Append, FileShare.ReadWrite | FileShare.Delete));

    /// <summary>Creates the folder and any missing parent.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, FolderMode);
        }
    }

    private static FileStreamOptions Options(System.IO.FileMode mode, FileShare share)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = share };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileMode;
        }
        return options;
    }
}
