using System.Text.Json;

namespace Risefall.Social;

/// <summary>
/// Finished games waiting for the leaderboard server, kept in a JSON file so that none is lost when the
/// server is down or the game is closed. Written whole by the game's atomic writer (<see cref="FileWriter"/>). A
/// damaged file is kept aside and the queue starts empty; past <see cref="Capacity"/> the oldest go.
/// One caller at a time (the game's backend worker).
/// </summary>
public sealed class SubmissionQueue
{
    /// <summary>Replaces the file whole, or throws <see cref="IOException"/> / <see cref="UnauthorizedAccessException"/>
    /// and leaves the old one.</summary>
    public delegate void FileWriter(string path, ReadOnlySpan<byte> bytes);

    public const int Capacity = 200;
    public const long MaxFileBytes = 1024 * 1024;

    private readonly string path;
    private readonly Action<string> warn;
    private readonly FileWriter write;
    private readonly List<FinishedGame> games;
    private bool saveFailed;

    public SubmissionQueue(string path, Action<string> warn, FileWriter write)
    {
        this.path = path;
        this.warn = warn;
        this.write = write;
        games = Load();
    }

    public int Count => games.Count;

    public FinishedGame? Peek() => games.Count == 0 ? null : games[0];

    public void Add(FinishedGame game)
    {
        games.Add(game);
        if (games.Count > Capacity)
        {
            games.RemoveRange(0, games.Count - Capacity);
        }
        Save();
    }

    public void RemoveFirst()
    {
        if (games.Count > 0)
        {
            games.RemoveAt(0);
            Save();
        }
    }

    private List<FinishedGame> Load()
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return new();
            }
            if (info.Length > MaxFileBytes)
            {
                throw new InvalidDataException("too large");
            }
            var list = JsonSerializer.Deserialize<List<FinishedGame>>(File.ReadAllBytes(path), Wire.Json);
            if (list is null || list.Any(g => g is null || !Boards.IsKnown(g.Board)))
            {
                throw new InvalidDataException("not a list of games");
            }
            return list.Count > Capacity ? list[^Capacity..] : list;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                aside = "(could not be moved)";
            }
            warn($"Pending games {path} could not be read ({e.Message}); kept as {Path.GetFileName(aside)}");
            return new();
        }
    }

    private void Save()
    {
        try
        {
            write(path, JsonSerializer.SerializeToUtf8Bytes(games, Wire.Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept in memory and written with the next change; a full disk says so once, not at every game.
            if (!saveFailed)
            {
                saveFailed = true;
                warn($"Pending games not saved to {path}: {e.Message}; kept in memory until they can be");
            }
        }
    }
}
