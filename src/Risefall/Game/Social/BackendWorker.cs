using System.Collections.Concurrent;
using System.Threading.Channels;
using Risefall.Platform;
using Risefall.Social;

namespace Risefall.Game.Social;

/// <summary>
/// Runs backend calls one after another off the game's frame, and hands their results back to the main thread,
/// which runs them in <see cref="Drain"/> between frames. A call never throws into the game: a failure comes
/// back as a <see cref="BackendException"/>.
/// </summary>
public sealed class BackendWorker : IOffFrameWork, IDisposable
{
    private readonly Channel<Func<CancellationToken, Task>> jobs =
        Channel.CreateUnbounded<Func<CancellationToken, Task>>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ConcurrentQueue<Action> results = new();
    private readonly CancellationTokenSource stop = new();
    private Task? loop;
    private int pending;

    /// <param name="begin">False queues the calls until <see cref="Begin"/>: the game's start keeps the
    /// database's opening off its first frame.</param>
    public BackendWorker(bool begin = true)
    {
        if (begin)
        {
            Begin();
        }
    }

    /// <summary>Main thread: starts running the calls posted so far and those to come, in order.</summary>
    public void Begin() => loop ??= Task.Run(Run);

    /// <summary>Whether calls run yet.</summary>
    public bool Begun => loop is not null;

    /// <summary>Calls posted and not yet finished.</summary>
    public int Pending => Volatile.Read(ref pending);

    /// <summary>A call is running or waiting, or a result waits for <see cref="Drain"/>.</summary>
    public bool IsBusy => Pending > 0 || !results.IsEmpty;

    /// <summary>Runs <paramref name="work"/> on the worker; <paramref name="done"/> or <paramref name="failed"/>
    /// then runs on the main thread at the next <see cref="Drain"/>.</summary>
    public void Post<T>(Func<CancellationToken, Task<T>> work, Action<T>? done, Action<BackendException>? failed)
    {
        Interlocked.Increment(ref pending);
        var posted = jobs.Writer.TryWrite(async cancel =>
        {
            try
            {
                var result = await work(cancel);
                results.Enqueue(() => done?.Invoke(result));
            }
            catch (Exception e) when (e is not OperationCanceledException || !cancel.IsCancellationRequested)
            {
                var failure = AsFailure(e);
                results.Enqueue(() => failed?.Invoke(failure));
            }
            finally
            {
                Interlocked.Decrement(ref pending);
            }
        });
        if (!posted)
        {
            Interlocked.Decrement(ref pending);
        }
    }

    /// <summary>Whatever the backend throws, the game only learns that it failed.</summary>
    public static BackendException AsFailure(Exception e) =>
        e as BackendException ?? new BackendException(BackendError.Unavailable, $"{e.GetType().Name}: {e.Message}", e);

    /// <summary>Main thread: runs the handed-back results, oldest first. Answers how many ran.</summary>
    public int Drain()
    {
        var count = 0;
        while (results.TryDequeue(out var action))
        {
            action();
            count++;
        }
        return count;
    }

    /// <summary>Waits (never in a frame: a host on a manual clock, and shutdown) until every posted call has finished.</summary>
    public bool WaitRunning(TimeSpan timeout)
    {
        Begin();
        return SpinWait.SpinUntil(() => Pending == 0, timeout > TimeSpan.Zero ? timeout : TimeSpan.Zero);
    }

    private async Task Run()
    {
        try
        {
            await foreach (var job in jobs.Reader.ReadAllAsync(stop.Token))
            {
                await job(stop.Token);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Lets calls already posted finish for a moment (a game recorded just before quitting), then stops.</summary>
    public void Dispose()
    {
        jobs.Writer.TryComplete();
        // Calls still queued before the worker began run now, as they would have.
        Begin();
        if (!BlockingWait.For(loop!, TimeSpan.FromSeconds(2)))
        {
            stop.Cancel();
            BlockingWait.For(loop!, TimeSpan.FromSeconds(1));
        }
        stop.Dispose();
    }
}
