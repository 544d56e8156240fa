/*
 * Checks the queue through real files in a fresh temporary folder, writing with the same atomic
 * writer the fixture uses. Persistence is proved by building a second queue on the same path,
 * since only the file links the two instances.
 */
using Risefall.Social;

namespace Risefall.Tests.Social;

/// <summary>Games waiting for the server: kept across runs, bounded, and a damaged file set aside.</summary>
public sealed class SubmissionQueueTests
{
    private static FinishedGame Game(int score) => new(Boards.Small, score, 1, 60_000, 1, 5, new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero));

    [Fact]
    public void GamesOutliveTheQueueAndLeaveOldestFirstWithTheOldestDroppedPastCapacity()
    {
        // The warning callback throws, so a warning raised while loading or saving fails the test
        // unless the queue swallows it.
        var path = Path.Combine(BackendFixture.NewFolder(), "pending-games.json");
        var queue = new SubmissionQueue(path, _ => throw new InvalidOperationException("no warning expected"), PendingGames.Write);
        for (var i = 0; i < SubmissionQueue.Capacity + 5; i++)
        {
            queue.Add(Game(i));
        }
        var again = new SubmissionQueue(path, _ => throw new InvalidOperationException("no warning expected"), PendingGames.Write);
        Assert.Equal(SubmissionQueue.Capacity, again.Count);
        // Scores run from 0 to Capacity + 4, so dropping the five oldest (0 to 4) leaves 5 in
        // front.
        Assert.Equal(5, again.Peek()!.Score);
        again.RemoveFirst();
        // Reading through a new instance shows that the removal reached the disk, not just memory.
        Assert.Equal(6, new SubmissionQueue(path, _ => { }, PendingGames.Write).Peek()!.Score);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"board\": \"8x8\"}")]
    [InlineData("[{\"board\": \"6x6\", \"score\": 1}]")]
    [InlineData("[null]")]
    public void ADamagedFileIsKeptAsideAndTheQueueStartsEmpty(string content)
    {
        var folder = BackendFixture.NewFolder();
        var path = Path.Combine(folder, "pending-games.json");
        File.WriteAllText(path, content);
        var warnings = new List<string>();
        var queue = new SubmissionQueue(path, warnings.Add, PendingGames.Write);
        Assert.Equal(0, queue.Count);
        Assert.Single(warnings);
        // Assert.Single also returns its element, so exactly one copy must exist, with its text
        // unchanged.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "pending-games.json.corrupt-*"))));
        queue.Add(Game(3));
        Assert.Equal(1, new SubmissionQueue(path, warnings.Add, PendingGames.Write).Count);
    }
}
