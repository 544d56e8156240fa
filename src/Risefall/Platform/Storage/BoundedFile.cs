namespace Risefall.Platform;

/// <summary>What <see cref="BoundedFile.Read"/> found.</summary>
public enum BoundedFileStatus : byte
{
    /// <summary>A regular file, read whole.</summary>
    Read,
    Missing,
    /// <summary>A folder stands at the path.</summary>
    Directory,
    /// <summary>An empty file, or one that reports no length: a FIFO, a device, a socket, or a link to one.</summary>
    EmptyOrSpecial,
    TooLarge,
    /// <summary>It exists but could not be opened or read (permissions, a fault of the disk).</summary>
    Unreadable,
}

/// <summary>The outcome of a bounded read: the bytes when <see cref="Status"/> is <see cref="BoundedFileStatus.Read"/>,
/// else a short reason in words.</summary>
public readonly record struct BoundedFileResult(BoundedFileStatus Status, byte[] Bytes, string Problem)
{
    public bool Ok => Status == BoundedFileStatus.Read;
}

/// <summary>
/// Reads small files that a user or a deployment may have replaced with anything: only a regular file with a
/// length is opened (a FIFO would block the open, a device reports no length and reads forever), and never
/// more than the limit is read, whatever the file claims.
/// </summary>
public static class BoundedFile
{
    public static BoundedFileResult Read(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        FileInfo info;
        try
        {
            // A link reports its own length: measure what it finally points to, so a link to a device or a
            // FIFO counts as one.
            info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                info = File.ResolveLinkTarget(path, returnFinalTarget: true) as FileInfo ?? new FileInfo(path);
                if (!info.Exists && !System.IO.Directory.Exists(info.FullName))
                {
                    return Fail(BoundedFileStatus.Missing, "a link to nothing");
                }
            }
            if (System.IO.Directory.Exists(path))
            {
                return Fail(BoundedFileStatus.Directory, "a folder, not a file");
            }
            if (!info.Exists)
            {
                return Fail(BoundedFileStatus.Missing, "missing");
            }
            if (info.Length == 0)
            {
                return Fail(BoundedFileStatus.EmptyOrSpecial, "empty or not a regular file");
            }
            if (info.Length > maxBytes)
            {
                return Fail(BoundedFileStatus.TooLarge, $"larger than {maxBytes} bytes");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(BoundedFileStatus.Unreadable, ex.Message);
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            using var bytes = new MemoryStream((int)Math.Min(info.Length, Array.MaxLength));
            var chunk = new byte[64 * 1024];
            long total = 0;
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                total += read;
                // The file may have grown since it was measured.
                if (total > maxBytes)
                {
                    return Fail(BoundedFileStatus.TooLarge, $"larger than {maxBytes} bytes");
                }
                bytes.Write(chunk, 0, read);
            }
            return new BoundedFileResult(BoundedFileStatus.Read, bytes.ToArray(), "");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Fail(BoundedFileStatus.Unreadable, ex.Message);
        }
    }

    private static BoundedFileResult Fail(BoundedFileStatus status, string problem) => new(status, [], problem);
}
