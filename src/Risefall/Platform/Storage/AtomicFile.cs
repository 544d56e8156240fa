namespace Risefall.Platform;

/// <summary>Replaces a file so that a crash or a kill at any moment leaves the old file or the new one, never a
/// part: a temporary file beside it is written, flushed to the disk itself, then moved over it. The file (and a
/// folder made for it) is the owner's only.</summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="path"/>. <paramref name="beforeReplace"/> (a test
    /// hook) sees the temporary file once it is on disk. On failure no temporary file is left behind.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace = null)
    {
        var tmp = path + TemporarySuffix;
        OwnerOnly.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        try
        {
            // A stale temporary file would keep its own permissions.
            File.Delete(tmp);
            using (var fs = new FileStream(tmp, OwnerOnly.CreateOptions()))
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

    /// <summary>Renames a file that cannot be used to <c>NAME.corrupt-UTC-TIME</c>; answers the new name, or null
    /// when it could not be moved.</summary>
    public static string? SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n}";
        }
        try
        {
            File.Move(path, aside);
            return Path.GetFileName(aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
