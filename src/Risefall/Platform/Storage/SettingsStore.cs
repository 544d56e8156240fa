namespace Risefall.Platform;

/// <summary>Key-value store of ints and floats kept in the data folder.
/// (Minimal in-memory form; the durable JSON file comes next.)</summary>
public sealed class SettingsStore : IDisposable
{
    private readonly Dictionary<string, object> values = new();

    public SettingsStore(string? directory, DebugLog log)
    {
        Directory = directory;
        _ = log;
    }

    public string? Directory { get; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public void SetFloat(string key, float value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void Save()
    {
    }

    /// <summary>Called once per frame with the real clock; saves within a second of a change.</summary>
    public void Tick(double realTime)
    {
    }

    public void Dispose()
    {
    }
}
