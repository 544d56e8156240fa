namespace Risefall.Platform;

public enum LogLevel : byte
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>The debug log: lines with a level, kept in memory (headless) and written to a file and the console (desktop).
/// (Minimal in-memory form.)</summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<string> lines = new();

    public IReadOnlyList<string> Lines => lines;

    public void Write(LogLevel level, string message) => lines.Add($"{level.ToString().ToUpperInvariant()} {message}");

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Dispose()
    {
    }
}
