using System.Globalization;

namespace Risefall.Platform;

/// <summary>Whole-file writes that a crash cannot leave half done, and setting a bad file aside.</summary>
public static class AtomicFile
{
    /// <summary>Writes a temporary file in the same folder, flushes it to the disk itself, then moves it
    /// over the old file, so the file on disk is always either the old or the new one.</summary>
    public static void Write(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Renames a file that cannot be used to <c>NAME.corrupt-UTC-TIME</c>; answers the new name,
    /// or null when it could not be moved.</summary>
    public static string? SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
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

    /// <summary>Reads a regular file of at most <paramref name="maxBytes"/>; null when there is none, it is
    /// larger, or it cannot be read.</summary>
    public static byte[]? ReadBounded(string path, int maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > maxBytes || info.Attributes.HasFlag(FileAttributes.Directory))
            {
                return null;
            }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[maxBytes + 1];
            var total = 0;
            int n;
            while ((n = fs.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += n;
                if (total > maxBytes)
                {
                    return null;
                }
            }
            return buffer[..total];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
