using System.Text.Json;

namespace Risefall.Platform;

/// <summary>
/// Values that belong to a deployment rather than to the code (ad account keys, link addresses): a flat JSON
/// object of strings in <c>deployment.json</c>. The file beside the executable is read first, then the one in
/// the data folder, whose keys win. A missing file is normal; a damaged one is logged and left out.
/// </summary>
public sealed class DeploymentSettings
{
    public const string FileName = "deployment.json";

    /// <summary>Deployment files are small; anything bigger is not one.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private readonly Dictionary<string, string> values;

    public DeploymentSettings(IReadOnlyDictionary<string, string>? values = null)
    {
        this.values = values is null ? new() : new Dictionary<string, string>(values, StringComparer.Ordinal);
    }

    /// <summary>No value at all: every feature that needs one stays off.</summary>
    public static DeploymentSettings Empty { get; } = new();

    public IReadOnlyDictionary<string, string> Values => values;

    /// <summary>The value of <paramref name="key"/>, or null when it is absent or blank.</summary>
    public string? Get(string key) =>
        values.TryGetValue(key, out var value) && !string.IsNullOrWhiteSpace(value) ? value.Trim() : null;

    /// <summary>Reads <see cref="FileName"/> from each folder in turn; later folders override earlier ones.</summary>
    public static DeploymentSettings Load(IEnumerable<string?> directories, DebugLog log)
    {
        var merged = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var dir in directories)
        {
            if (string.IsNullOrEmpty(dir))
            {
                continue;
            }
            var path = Path.Combine(dir, FileName);
            ReadInto(path, merged, log);
        }
        return new DeploymentSettings(merged);
    }

    private static void ReadInto(string path, Dictionary<string, string> into, DebugLog log)
    {
        var file = BoundedFile.Read(path, MaxFileBytes);
        switch (file.Status)
        {
            case BoundedFileStatus.Missing:
                return;
            case BoundedFileStatus.Read:
                break;
            default:
                log.Warning($"Deployment settings {path} ignored: {file.Problem}");
                return;
        }
        try
        {
            using var doc = JsonDocument.Parse(file.Bytes, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Deployment settings {path} is not a JSON object; ignored");
                return;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    into[property.Name] = property.Value.GetString()!;
                }
                else
                {
                    log.Warning($"Deployment setting \"{property.Name}\" in {path} is not a string; ignored");
                }
            }
            log.Info($"Deployment settings read from {path}");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Deployment settings {path} could not be read ({ex.Message}); ignored");
        }
    }
}
