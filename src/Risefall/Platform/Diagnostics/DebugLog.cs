using System.Globalization;
using System.Text;

namespace Risefall.Platform;

public enum LogLevel : byte
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The debug log: lines with a level. The last <see cref="MemoryLines"/> lines are always kept in memory
/// (<see cref="Lines"/>, as "LEVEL message"). The desktop also writes them, time-stamped, to
/// a log file in the data folder (moved aside with <c>.1</c> added at 1 MB) and, verbose, to the console.
/// Logging never throws: a log file that cannot be written is given up with one note on the console.
/// </summary>
public sealed class DebugLog : IDisposable
{
    public const int MemoryLines = 2000;
    public const long RotateBytes = 1024 * 1024;

    private readonly Ring<string> lines = new(MemoryLines);
    private readonly object gate = new();
    private readonly bool echoToConsole;
    private FileStream? file;
    private long fileBytes;

    /// <summary>A log kept in memory only.</summary>
    public DebugLog()
    {
    }

    /// <summary>A log kept in memory, written to <paramref name="filePath"/> when it is not null, and echoed
    /// to the console when <paramref name="echoToConsole"/>.</summary>
    public DebugLog(string? filePath, bool echoToConsole)
    {
        this.echoToConsole = echoToConsole;
        if (filePath is not null)
        {
            FilePath = Path.GetFullPath(filePath);
            OpenFile();
        }
    }

    /// <summary>The log file, or null when there is none.</summary>
    public string? FilePath { get; }

    /// <summary>The last lines, oldest first.</summary>
    public IReadOnlyList<string> Lines => lines;

    public void Write(LogLevel level, string message)
    {
        var line = $"{LevelName(level)} {message}";
        lock (gate)
        {
            lines.Add(line);
            if (file is null && !echoToConsole)
            {
                return;
            }
            var stamped = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {line}";
            if (echoToConsole)
            {
                Console.WriteLine(stamped);
            }
            if (file is not null)
            {
                WriteToFile(stamped + "\n");
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Dispose()
    {
        lock (gate)
        {
            CloseFile();
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        LogLevel.Error => "ERROR",
        _ => level.ToString().ToUpperInvariant(),
    };

    private void WriteToFile(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            if (fileBytes > 0 && fileBytes + bytes.Length > RotateBytes)
            {
                Rotate();
            }
            file!.Write(bytes);
            file.Flush();
            fileBytes += bytes.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            GiveUpFile(ex);
        }
    }

    private void OpenFile()
    {
        try
        {
            file = OwnerOnly.OpenForAppend(FilePath!);
            fileBytes = file.Length;
            if (fileBytes >= RotateBytes)
            {
                Rotate();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GiveUpFile(ex);
        }
    }

    private void Rotate()
    {
        CloseFile();
        File.Move(FilePath!, FilePath + ".1", overwrite: true);
        file = OwnerOnly.OpenForAppend(FilePath!);
        fileBytes = 0;
    }

    private void GiveUpFile(Exception ex)
    {
        CloseFile();
        Console.Error.WriteLine($"Log file {FilePath} cannot be written ({ex.Message}); logging to memory only.");
    }

    private void CloseFile()
    {
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // Nothing more can be done for a log that cannot be closed.
        }
        file = null;
    }
}
