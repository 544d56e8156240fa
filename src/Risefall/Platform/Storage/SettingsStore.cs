using System.Globalization;
using System.Text.Json;

namespace Risefall.Platform;

/// <summary>
/// Key-value store of 32-bit ints and floats, kept as <c>settings.json</c> in the data folder.
/// Saves on <see cref="Save"/>, within a second of a change (through <see cref="Tick"/>) and on
/// <see cref="Dispose"/>. Every write replaces the file atomically, so a crash leaves the old or the new file.
/// A damaged file is kept aside and the store keeps every key that reads correctly. A file that cannot be read
/// is left alone and the store keeps memory only for that run, as it does with no folder.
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
    private readonly Func<string, long, BoundedFileResult> read;
    private bool dirty;
    private double changedAt;
    private double lastTick;
    private bool saveFailureSaid;
    private bool disposed;

    // The file is there but cannot be read or replaced: nothing is written in this run, so it stays as it is.
    private bool memoryOnly;

    // The values as they were when changes were suspended; null while changes are kept.
    private Dictionary<string, Entry>? suspended;

    public SettingsStore(string? directory, DebugLog log)
        : this(directory, log, BoundedFile.Read)
    {
    }

    /// <summary>Test hook: <paramref name="read"/> stands for the file system's read of the file.</summary>
    internal SettingsStore(string? directory, DebugLog log, Func<string, long, BoundedFileResult> read)
    {
        this.log = log;
        this.read = read;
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

    /// <summary>The file could not be read (or a folder stands in its place): this run writes nothing.</summary>
    public bool IsMemoryOnly => FilePath is null || memoryOnly;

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
    /// <summary>From now on changes are made in memory only, and <see cref="Resume"/> undoes them: for a stretch in
    /// which the program plays something that is not the user's (a recorded game being watched).</summary>
    public void Suspend()
    {
        if (suspended is not null)
        {
            return;
        }
        Save();
        suspended = new Dictionary<string, Entry>(values, StringComparer.Ordinal);
    }

    public bool IsSuspended => suspended is not null;

    /// <summary>The values as they were at <see cref="Suspend"/>; saving goes on.</summary>
    public void Resume()
    {
        if (suspended is not { } before)
        {
            return;
        }
        suspended = null;
        values.Clear();
        foreach (var (key, entry) in before)
        {
            values[key] = entry;
        }
        dirty = false;
    }

    public void Save()
    {
        if (!dirty || FilePath is null || memoryOnly || disposed || suspended is not null)
        {
            return;
        }
        try
        {
            AtomicFile.Write(FilePath, Serialize(), BeforeReplace);
            dirty = false;
            SaveCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep the changes and try again a second later. Said once a launch: a disk that is nearly full lets
            // some saves through and not others, and each of those would say it again.
            changedAt = lastTick;
            if (!saveFailureSaid)
            {
                saveFailureSaid = true;
                log.Warning($"Settings could not be saved to {FilePath}: {ex.Message}; trying again quietly");
            }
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
        TryDelete(path + AtomicFile.TemporarySuffix);
        var file = read(path, MaxFileBytes);
        switch (file.Status)
        {
            case BoundedFileStatus.Missing:
                return;
            case BoundedFileStatus.Directory:
            case BoundedFileStatus.Unreadable:
                // Unreadable is not damaged: leave it where it is, and do not replace it with defaults.
                memoryOnly = true;
                log.Warning($"Settings file {path} could not be read ({file.Problem}); left as it is, settings kept in memory for this run");
                return;
            case BoundedFileStatus.EmptyOrSpecial:
            case BoundedFileStatus.TooLarge:
                SetAside(path, file.Problem, 0);
                return;
        }
        var problems = Parse(file.Bytes);
        if (problems.Count > 0)
        {
            var more = problems.Count > 1 ? $" and {problems.Count - 1} more" : "";
            SetAside(path, problems[0] + more, values.Count);
        }
    }

    /// <summary>Moves the damaged file aside and writes what was read from it back at once. When it cannot be
    /// moved the store writes nothing in this run rather than overwrite the only copy.</summary>
    private void SetAside(string path, string problem, int kept)
    {
        var aside = AtomicFile.SetAside(path);
        if (aside is null)
        {
            memoryOnly = true;
        }
        log.Warning($"Settings file {path} is damaged ({problem}); {(aside is null ? "left as it is (it could not be moved), settings kept in memory for this run" : "kept as " + aside)}; {kept} keys read from it");
        if (aside is not null && kept > 0)
        {
            MarkDirty();
            Save();
        }
    }

    /// <summary>Reads what it can of the file into the store; answers what is wrong with it, in words.</summary>
    private List<string> Parse(byte[] bytes)
    {
        var problems = new List<string>();
        var twice = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            ReadSections(bytes, problems, twice);
        }
        finally
        {
            // Which of two values is right cannot be told: neither stays.
            foreach (var key in twice)
            {
                values.Remove(key);
            }
        }
        return problems;
    }

    private void ReadSections(ReadOnlySpan<byte> json, List<string> problems, HashSet<string> twice)
    {
        // Editors on Windows put a byte order mark before the text.
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..];
        }
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 8 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add("not a JSON object");
                return;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var sectionName = reader.GetString();
                reader.Read();
                var isFloat = sectionName == FloatsSection;
                if (!isFloat && sectionName != IntsSection)
                {
                    // Unknown sections may come from a later version; leave them.
                    reader.Skip();
                    continue;
                }
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    problems.Add($"\"{sectionName}\" is not an object");
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = reader.GetString()!;
                    reader.Read();
                    var problem = ReadValue(ref reader, key, isFloat, twice);
                    if (problem is not null)
                    {
                        problems.Add(problem);
                    }
                }
            }
            if (reader.Read())
            {
                problems.Add("text after the settings");
            }
        }
        catch (JsonException ex)
        {
            problems.Add("not JSON: " + ex.Message);
        }
    }

    /// <summary>Stores one value the reader stands on; answers what is wrong with it, or null.</summary>
    private string? ReadValue(ref Utf8JsonReader reader, string key, bool isFloat, HashSet<string> twice)
    {
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            reader.Skip();
            return $"\"{Shorten(key)}\" is not a number";
        }
        if (key.Length > MaxKeyLength)
        {
            return $"a key of {key.Length} characters";
        }
        if (values.ContainsKey(key) || twice.Contains(key))
        {
            twice.Add(key);
            return $"key \"{key}\" appears twice";
        }
        if (isFloat)
        {
            if (!TryReadFloat(ref reader, out var f))
            {
                return $"\"{key}\" is not a float";
            }
            values[key] = Entry.OfFloat(f);
        }
        else
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var i))
            {
                return $"\"{key}\" is not a 32-bit int";
            }
            values[key] = Entry.OfInt(i);
        }
        return null;
    }

    private static string Shorten(string key) => key.Length <= 40 ? key : key[..40] + "...";

    private static bool TryReadFloat(ref Utf8JsonReader reader, out float value)
    {
        value = 0;
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (!reader.TryGetDouble(out var d))
            {
                return false;
            }
            value = (float)d;
            return float.IsFinite(value);
        }
        // JSON has no NaN or infinities; they are written as these strings.
        if (reader.TokenType == JsonTokenType.String)
        {
            switch (reader.GetString())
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
            // Sorted names rather than a LINQ sort of the pairs, whose struct type the ahead-of-time build
            // leaves to the JIT at start-up.
            var keys = new string[values.Count];
            values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var key in keys)
            {
                var e = values[key];
                if (!e.IsFloat)
                {
                    w.WriteNumber(key, e.Int);
                }
            }
            w.WriteEndObject();
            w.WriteStartObject(FloatsSection);
            foreach (var key in keys)
            {
                var e = values[key];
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
