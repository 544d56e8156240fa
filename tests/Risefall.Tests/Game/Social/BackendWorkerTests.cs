/*
 * Tests BackendWorker by posting calls, waiting with WaitRunning and then calling Drain on the
 * test's thread. Success and error callbacks fill plain lists, which are read after the drain; the
 * order is post, wait, drain, assert.
 */
using Risefall.Game.Social;
using Risefall.Social;

namespace Risefall.Tests.Game.Social;

/// <summary>The worker runs calls off the caller's thread, one at a time, and hands results back only when drained.</summary>
public sealed class BackendWorkerTests
{
    [Fact]
    public void ResultsWaitForTheDrainAndComeBackInOrderOnTheDrainingThread()
    {
        using var worker = new BackendWorker();
        var main = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var handed = new List<(int Value, int Thread)>();
        var running = 0;
        var overlapped = false;
        for (var i = 0; i < 5; i++)
        {
            // The lambda runs later, so it needs a copy per turn; capturing i itself would let
            // calls return a later value.
            var n = i;
            worker.Post(async _ =>
            {
                // The count passes 1 if a call starts before the previous one has decremented it.
                // The delay below keeps each call open across an await, where a worker that did
                // not wait for completion would start the next.
                overlapped |= Interlocked.Increment(ref running) > 1;
                await Task.Delay(2);
                lock (ranOn)
                {
                    ranOn.Add(Environment.CurrentManagedThreadId);
                }
                Interlocked.Decrement(ref running);
                return n;
            }, v => handed.Add((v, Environment.CurrentManagedThreadId)), null);
        }
        Assert.True(worker.WaitRunning(TimeSpan.FromSeconds(10)));
        Assert.Empty(handed);
        Assert.DoesNotContain(main, ranOn);
        Assert.False(overlapped);
        Assert.Equal(5, worker.Drain());
        Assert.Equal([0, 1, 2, 3, 4], handed.Select(h => h.Value));
        Assert.All(handed, h => Assert.Equal(main, h.Thread));
    }

    [Fact]
    public void AnyFailureComesBackAsABackendError()
    {
        using var worker = new BackendWorker();
        var errors = new List<BackendException>();
        worker.Post<int>(_ => throw new InvalidOperationException("boom"), null, errors.Add);
        worker.Post<int>(_ => throw new BackendException(BackendError.Rejected, "no"), null, errors.Add);
        Assert.True(worker.WaitRunning(TimeSpan.FromSeconds(10)));
        worker.Drain();
        // A foreign exception becomes Unavailable with its text kept in the message, while a
        // BackendException keeps its own error, here Rejected.
        Assert.Equal([BackendError.Unavailable, BackendError.Rejected], errors.Select(e => e.Error));
        Assert.Contains("boom", errors[0].Message);
    }
}
