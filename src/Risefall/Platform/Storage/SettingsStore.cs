using System.Globalization;
using System.Text.Json;

namespace Risefall.Platform;

/// <summary>
/// Key-value store of 32-bit ints and floats, kept as <c>settings.json</c> in the data folder.
/// Saves on <see cref="Save"/>, within a second of a change (through <see cref="Tick"/>) and on
/// <see cref="Dispose"/>. Every write replaces the file atomically, so a crash leaves the old or the new file.
/// A damaged file is kept aside and the store starts from the defaults. With no folder it keeps memory only.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";

    /// <summary>Longer keys are a sign of a damaged file; the game's own keys are short.</summary>
    public const int MaxKeyLength = 256;

    /// <summary>Larger files are treated as damaged rather than read.</summary>
    public const long MaxFileBytes = 1 << 20;

    private const double SaveDelaySeconds = 1.0;
    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly DebugLog log;
    private bool dirty;
    private double changedAt;
    private double lastTick;
    private bool lastSaveFailed;
    private bool disposed;

    public SettingsStore(string? directory, DebugLog log)
    {
        this.log = log;
        if (directory is not null)
        {
            Directory = Path.GetFullPath(directory);
            FilePath = Path.Combine(Directory, FileName);
            Load();
        }
    }

    /// <summary>The folder of the file; null for a store in memory only.</summary>
    public string? Directory { get; }

    public string? FilePath { get; }

    /// <summary>Changes not yet written.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>Test hook: called with the temporary file's path once it is on disk, before it replaces the file.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Number of writes that reached the disk (for tests and diagnostics).</summary>
    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && !e.IsFloat ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.IsFloat ? e.Float : defaultValue;

    public void SetInt(string key, int value) => Set(key, Entry.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, Entry.OfFloat(value));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            MarkDirty();
        }
    }

    /// <summary>Writes pending changes now.</summary>
    public void Save()
    {
        if (!dirty || FilePath is null || disposed)
        {
            return;
        }
        try
        {
            WriteAtomically(FilePath, Serialize(), BeforeReplace);
            dirty = false;
            SaveCount++;
            lastSaveFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep the changes and try again a second later; say so once, not every second.
            changedAt = lastTick;
            if (!lastSaveFailed)
            {
                log.Warning($"Settings could not be saved to {FilePath}: {ex.Message}");
            }
            lastSaveFailed = true;
        }
    }

    /// <summary>Called once per frame with the real clock; saves within a second of a change.</summary>
    public void Tick(double realTime)
    {
        lastTick = realTime;
        if (dirty && realTime - changedAt >= SaveDelaySeconds - 1e-9)
        {
            Save();
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        Save();
        disposed = true;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length > MaxKeyLength)
        {
            throw new ArgumentException($"A settings key is at most {MaxKeyLength} characters.", nameof(key));
        }
        if (values.TryGetValue(key, out var old) && old.SameAs(entry))
        {
            return;
        }
        values[key] = entry;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (!dirty)
        {
            // The change happened during the frame after the last tick; count from that tick.
            dirty = true;
            changedAt = lastTick;
        }
    }

    private void Load()
    {
        var path = FilePath!;
        TryDelete(path + ".tmp");
        if (!File.Exists(path))
        {
            return;
        }
        string? problem;
        try
        {
            problem = new FileInfo(path).Length > MaxFileBytes ? "too large" : Parse(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: leave the file where it is.
            values.Clear();
            log.Warning($"Settings could not be read from {path}: {ex.Message}; using defaults");
            return;
        }
        if (problem is null)
        {
            return;
        }
        values.Clear();
        var aside = KeepAside(path);
        log.Warning($"Settings file {path} is damaged ({problem}); kept as {aside ?? "nothing (could not move it)"}; using defaults");
    }

    /// <summary>Reads the file into the store; answers what is wrong with it, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException ex)
        {
            return "not JSON: " + ex.Message;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "not a JSON object";
            }
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                var isFloat = section.Name == FloatsSection;
                if (!isFloat && section.Name != IntsSection)
                {
                    // Unknown sections may come from a later version; leave them.
                    continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    return $"\"{section.Name}\" is not an object";
                }
                foreach (var p in section.Value.EnumerateObject())
                {
                    if (p.Name.Length > MaxKeyLength)
                    {
                        return $"a key of {p.Name.Length} characters";
                    }
                    if (values.ContainsKey(p.Name))
                    {
                        return $"key \"{p.Name}\" appears twice";
                    }
                    Entry entry;
                    if (isFloat)
                    {
                        if (!TryReadFloat(p.Value, out var f))
                        {
                            return $"\"{p.Name}\" is not a float";
                        }
                        entry = Entry.OfFloat(f);
                    }
                    else
                    {
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i))
                        {
                            return $"\"{p.Name}\" is not a 32-bit int";
                        }
                        entry = Entry.OfInt(i);
                    }
                    values[p.Name] = entry;
                }
            }
        }
        return null;
    }

    private static bool TryReadFloat(JsonElement e, out float value)
    {
        value = 0;
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (!e.TryGetDouble(out var d))
            {
                return false;
            }
            value = (float)d;
            return float.IsFinite(value);
        }
        // JSON has no NaN or infinities; they are written as these strings.
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN":
                    value = float.NaN;
                    return true;
                case "Infinity":
                    value = float.PositiveInfinity;
                    return true;
                case "-Infinity":
                    value = float.NegativeInfinity;
                    return true;
            }
        }
        return false;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject(IntsSection);
            foreach (var (key, e) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (!e.IsFloat)
                {
                    w.WriteNumber(key, e.Int);
                }
            }
            w.WriteEndObject();
            w.WriteStartObject(FloatsSection);
            foreach (var (key, e) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (e.IsFloat)
                {
                    if (float.IsFinite(e.Float))
                    {
                        w.WriteNumber(key, e.Float);
                    }
                    else
                    {
                        w.WriteString(key, float.IsNaN(e.Float) ? "NaN" : e.Float > 0 ? "Infinity" : "-Infinity");
                    }
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Writes a temporary file in the same folder, flushes it to the disk itself, then moves it
    /// over the old file, so the file on disk is always either the old or the new one, never a part.</summary>
    private static void WriteAtomically(string path, byte[] bytes, Action<string>? beforeReplace)
    {
        var tmp = path + ".tmp";
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke(tmp);
        File.Move(tmp, path, overwrite: true);
    }

    private static string? KeepAside(string path)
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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless; the next save replaces it.
        }
    }

    private readonly record struct Entry(bool IsFloat, int Int, float Float)
    {
        public static Entry OfInt(int value) => new(false, value, 0);

        public static Entry OfFloat(float value) => new(true, 0, value);

        // Bitwise, so NaN equals NaN and -0 differs from 0.
        public bool SameAs(Entry other) =>
            IsFloat == other.IsFloat && Int == other.Int && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float);
    }
}
