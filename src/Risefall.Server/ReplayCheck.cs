using System.Reflection;
using System.Runtime.Loader;
using System.Threading.Channels;
using Risefall.Social;

namespace Risefall.Server;

/// <summary>
/// Checks a submitted game by playing its record again with the game's own rules, and answers the game with
/// the figures the replay gave. The rules library keeps one game in its statics, so each checker loads it into
/// a load context of its own (its statics apart from any other checker's and from any game in this process)
/// and drives it from one thread; submissions wait in a bounded queue that the checkers share, so a burst of
/// them is refused as busy and never stalls other calls.
/// </summary>
public sealed class ReplayCheck
{
    /// <summary>Submissions that may wait for their check; past that the server answers busy.</summary>
    public const int QueueLength = 64;

    private static readonly Lazy<ReplayCheck> SharedCheck = new(() => new ReplayCheck());

    private readonly Channel<(byte[] Record, TaskCompletionSource<ReplayVerdict> Answer)> queue =
        Channel.CreateBounded<(byte[], TaskCompletionSource<ReplayVerdict>)>(new BoundedChannelOptions(QueueLength));

    /// <summary>Checkers side by side: half the cores, so that reads keep the rest.</summary>
    public static int Checkers => Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    private ReplayCheck()
    {
        for (var i = 0; i < Checkers; i++)
        {
            var rules = new RulesContext(i).LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, "Risefall.dll"));
            var play = rules.GetType("Risefall.Hosting.Replayer", throwOnError: true)!
                .GetMethod("Check", BindingFlags.Public | BindingFlags.Static, [typeof(byte[])])!
                .CreateDelegate<Func<byte[], ReplayVerdict>>();
            new Thread(() => Work(play)) { IsBackground = true, Name = $"Replay check {i + 1}" }.Start();
        }
    }

    /// <summary>One per process: each checker's thread is its replayed games' main thread.</summary>
    public static ReplayCheck Shared => SharedCheck.Value;

    /// <summary>The game with the figures of its replay; a game without a record, whose record cannot be played,
    /// is another game's or does not reach the claimed figures is refused, saying where they part.</summary>
    public async Task<FinishedGame> Check(FinishedGame game, CancellationToken cancel)
    {
        if (game.Record is not { Length: > 0 } record)
        {
            throw new BackendException(BackendError.Rejected, "a game is checked by playing its record again, and this one has none");
        }
        var answer = new TaskCompletionSource<ReplayVerdict>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!queue.Writer.TryWrite((record, answer)))
        {
            throw new BackendException(BackendError.Unavailable, "the server is checking too many games; try again later");
        }
        var v = await answer.Task.WaitAsync(cancel);
        if (v.Refusal is { } why)
        {
            throw new BackendException(BackendError.Rejected, "the record cannot be played: " + why);
        }
        if (v.Board != (Daily.DayOf(game.Board) is null ? game.Board : Boards.Small) || v.Seed != game.Seed)
        {
            throw new BackendException(BackendError.Rejected, $"the record is of a game on {v.Board} with seed {v.Seed}, not the one submitted");
        }
        if (Daily.DayOf(game.Board) is { } day && (v.Seed != Daily.SeedOf(day) || Daily.Today(game.PlayedAt).DayNumber - day.DayNumber is not (0 or 1)))
        {
            throw new BackendException(BackendError.Rejected, $"the record is not the game of {day:yyyy-MM-dd} played that day");
        }
        if (v.Mismatch is { } parted)
        {
            throw new BackendException(BackendError.Rejected, "the record does not give its own figures: " + parted);
        }
        if (v.Score != game.Score || v.Rows != game.RowsCleared || v.BestCombo != game.BestCombo)
        {
            throw new BackendException(BackendError.Rejected,
                $"the replay ends at turn {v.Turns} with score {v.Score}, {v.Rows} rows and best combo {v.BestCombo}; " +
                $"the game claims score {game.Score}, {game.RowsCleared} rows and best combo {game.BestCombo}");
        }
        return game with { Score = v.Score, RowsCleared = v.Rows, BestCombo = v.BestCombo };
    }

    private void Work(Func<byte[], ReplayVerdict> play)
    {
        // The checker's own thread, which the rules library is driven from, waits here for work; no request's does.
#pragma warning disable RS0030
        while (queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
#pragma warning restore RS0030
        {
            while (queue.Reader.TryRead(out var item))
            {
                item.Answer.TrySetResult(play(item.Record));
            }
        }
    }

    /// <summary>The rules library and nothing else apart; the shared models and the framework come from the
    /// server's own context, so the verdict's type is the server's.</summary>
    private sealed class RulesContext(int index) : AssemblyLoadContext($"replay check {index + 1}")
    {
        protected override Assembly? Load(AssemblyName name) =>
            name.Name == "Risefall" ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, "Risefall.dll")) : null;
    }
}
