/*
 * Turns events into JSON lines and appends them to one file kept open between calls. Both Write
 * overloads supply only the body of an object; WriteLine adds the time, rotates the file when
 * needed, then writes and flushes. A null file means closed or given up, and later writes then
 * return without effect. The running count in fileBytes decides rotation, so it must change
 * together with what is written.
 */
using System.Globalization;
using System.Text.Json;
using Risefall.Platform;

namespace Risefall.Services;

/// <summary>
/// Writes each analytics event and app event as one JSON line to <c>analytics.jsonl</c> in the data folder,
/// moved to <c>analytics.jsonl.1</c> at 1 MB as the log is, so the two files stay under 2 MB. Parameters keep
/// their order and their type ("text", "integer" or "double"). Writing never throws: a file that cannot be
/// written is given up with one warning in the log.
/// </summary>
public sealed class AnalyticsFile : IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const long RotateBytes = 1024 * 1024;

    private readonly DebugLog? log;
    private FileStream? file;
    private long fileBytes;

    public AnalyticsFile(string directory, DebugLog? log = null, long rotateBytes = RotateBytes)
    {
        this.log = log;
        RotateAt = rotateBytes;
        FilePath = Path.Combine(Path.GetFullPath(directory), FileName);
        try
        {
            file = Open();
            // Starts from the length already on disk, so lines left by an earlier run count
            // towards rotation.
            fileBytes = file.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GiveUp(ex);
        }
    }

    public string FilePath { get; }

    public long RotateAt { get; }

    public void Write(AnalyticsEvent e) => WriteLine(w =>
    {
        w.WriteString("event", e.Name);
        w.WriteStartArray("parameters");
        foreach (var p in e.Parameters)
        {
            w.WriteStartObject();
            w.WriteString("name", p.Name);
            switch (p.Value)
            {
                // Matches a boxed long only; an int would fall to the default case and be written
                // as text.
                case long l:
                    w.WriteString("type", "integer");
                    w.WriteNumber("value", l);
                    break;
                case double d when double.IsFinite(d):
                    w.WriteString("type", "double");
                    w.WriteNumber("value", d);
                    break;
                // NaN and the infinities have no JSON number form and WriteNumber throws on them,
                // so they go out as strings, while the type stays "double".
                case double d:
                    w.WriteString("type", "double");
                    w.WriteString("value", d.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteString("type", "text");
                    w.WriteString("value", p.Value?.ToString() ?? "");
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    public void Write(AppEvent e) => WriteLine(w =>
    {
        w.WriteString("app_event", e.Name);
        w.WriteStartObject("values");
        foreach (var (key, value) in e.Values)
        {
            w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
        }
        w.WriteEndObject();
    });

    public void Dispose() => Close();

    private void WriteLine(Action<Utf8JsonWriter> body)
    {
        if (file is null)
        {
            return;
        }
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }
        // Disposing the writer has flushed it into the buffer, so the newline lands after the
        // closing brace.
        buffer.WriteByte((byte)'\n');
        var bytes = buffer.ToArray();
        try
        {
            // With RotateAt 100 and 90 bytes held, a line of 10 still fits and one of 11 rotates
            // first. An empty file is not moved, so a line longer than the limit is still written
            // whole.
            if (fileBytes > 0 && fileBytes + bytes.Length > RotateAt)
            {
                Close();
                File.Move(FilePath, FilePath + ".1", overwrite: true);
                file = Open();
                fileBytes = 0;
            }
            file!.Write(bytes);
            file.Flush();
            fileBytes += bytes.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            GiveUp(ex);
        }
    }

    private FileStream Open() => OwnerOnly.OpenForAppend(FilePath);

    private void GiveUp(Exception ex)
    {
        // Leaves file null, so later writes return early and the warning is not repeated.
        Close();
        log?.Warning($"Analytics file {FilePath} cannot be written ({ex.Message}); events are kept in memory only");
    }

    private void Close()
    {
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // Nothing more can be done for a file that cannot be closed.
        }
        // Runs even after a caught IOException, so a broken stream is not used again.
        file = null;
    }
}
