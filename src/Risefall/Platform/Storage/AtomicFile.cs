namespace Risefall.Platform;

/// <summary>Replaces a file so that a crash or a kill at any moment leaves the old file or the new one, never a
/// part: a temporary file beside it is written, flushed to the disk itself, then moved over it. Files and the
/// folders made for them are the owner's only.</summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    /// <summary>Read and write for the owner, nothing for anyone else (ignored on Windows).</summary>
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public const UnixFileMode OwnerOnlyFolder = OwnerOnly | UnixFileMode.UserExecute;

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="path"/>. <paramref name="beforeReplace"/> (a test
    /// hook) sees the temporary file once it is on disk. On failure no temporary file is left behind.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace = null)
    {
        var tmp = path + TemporarySuffix;
        CreateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        try
        {
            // A stale temporary file would keep its own permissions.
            File.Delete(tmp);
            using (var fs = new FileStream(tmp, CreateOptions()))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(tmp);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>Options that create a new file for the owner only.</summary>
    public static FileStreamOptions CreateOptions(FileMode mode = FileMode.CreateNew)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        return options;
    }

    /// <summary>Creates the folder (and any missing parent) for the owner only; an existing one is left as it is.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, OwnerOnlyFolder);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the next write replaces it.
        }
    }
}
