using System.Collections;

namespace Risefall.Platform;

/// <summary>Anything that waits and can be stopped: a routine, a delayed task, a tween.</summary>
public interface IStoppable
{
    bool IsRunning { get; }
    void Stop();
}

/// <summary>The handle of a running routine.</summary>
public sealed class RoutineHandle : IStoppable
{
    internal RoutineHandle(Routine? routine) => Routine = routine;

    internal Routine? Routine { get; }

    public bool IsRunning => Routine is { Finished: false };

    public void Stop() => Routine?.Stop();
}

internal enum RoutineWait : byte
{
    None,
    NextFrame,
    EndOfFrame,
    ScaledTime,
    RealTime,
    Until,
    While,
    Handle,
}

internal sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    public Routine(Behaviour owner, IEnumerator body, long order)
    {
        Owner = owner;
        stack.Push(body);
        Order = order;
    }

    public Behaviour Owner { get; }
    public long Order { get; }
    public bool Finished { get; private set; }
    public RoutineWait Wait { get; private set; }
    public long WaitFrame { get; private set; }
    public double DueTime { get; private set; }
    public Func<bool>? Predicate { get; private set; }
    public RoutineHandle? Awaited { get; private set; }

    public void Stop()
    {
        if (Finished)
        {
            return;
        }
        Finished = true;
        stack.Clear();
        Owner.OwnRoutines.Remove(this);
    }

    /// <summary>Runs until the next wait. Nested enumerators run inline.</summary>
    public void Step(GameClock clock)
    {
        while (!Finished)
        {
            if (stack.Count == 0)
            {
                Stop();
                return;
            }
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // The routine ends where it threw; the others go on.
                Stop();
                Owner.Engine.ReportError(ex, $"routine of {Owner}");
                return;
            }
            if (Finished)
            {
                return;
            }
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            if (SetWait(top.Current, clock))
            {
                return;
            }
        }
    }

    /// <summary>Answers true when the routine must suspend, false to keep running in this step.</summary>
    private bool SetWait(object? yielded, GameClock clock)
    {
        WaitFrame = clock.FrameCount;
        Predicate = null;
        Awaited = null;
        switch (yielded)
        {
            case null:
                Wait = RoutineWait.NextFrame;
                return true;
            case WaitForEndOfFrame:
                Wait = RoutineWait.EndOfFrame;
                return true;
            case WaitForSeconds s:
                Wait = RoutineWait.ScaledTime;
                DueTime = clock.Time + s.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                Wait = RoutineWait.RealTime;
                DueTime = clock.RealTime + r.Seconds;
                return true;
            case WaitUntil u:
                Wait = RoutineWait.Until;
                Predicate = u.Predicate;
                return true;
            case WaitWhile w:
                Wait = RoutineWait.While;
                Predicate = w.Predicate;
                return true;
            case RoutineHandle h:
                if (!h.IsRunning)
                {
                    return false;
                }
                Wait = RoutineWait.Handle;
                Awaited = h;
                return true;
            case IEnumerator nested:
                stack.Push(nested);
                return false;
            default:
                Wait = RoutineWait.NextFrame;
                return true;
        }
    }

    /// <summary>Whether a wait other than the end of the frame is over as of this frame's step 5.</summary>
    public bool IsDue(GameClock clock)
    {
        if (clock.FrameCount <= WaitFrame)
        {
            return false;
        }
        return Wait switch
        {
            RoutineWait.NextFrame => true,
            RoutineWait.ScaledTime => clock.Time >= DueTime - GameClock.Epsilon,
            RoutineWait.RealTime => clock.RealTime >= DueTime - GameClock.Epsilon,
            RoutineWait.Until => Predicate!(),
            RoutineWait.While => !Predicate!(),
            RoutineWait.Handle => !Awaited!.IsRunning,
            _ => false,
        };
    }
}

/// <summary>Runs every routine of the engine. Routines resume in the order they were started.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> routines = new();
    private readonly GameClock clock;
    private long order;

    internal RoutineScheduler(GameClock clock) => this.clock = clock;

    public int Count => routines.Count(r => !r.Finished);

    internal RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            return new RoutineHandle(null);
        }
        var r = new Routine(owner, body, order++);
        routines.Add(r);
        owner.OwnRoutines.Add(r);
        var handle = new RoutineHandle(r);
        r.Step(clock);
        return handle;
    }

    /// <summary>Frame step 5: every routine whose wait is over resumes once, in start order.
    /// Routines started during the walk wait for the next frame.</summary>
    internal void ResumeDue()
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.Finished && r.Wait != RoutineWait.EndOfFrame && r.IsDue(clock))
            {
                r.Step(clock);
            }
        }
        Compact();
    }

    /// <summary>Frame step 8: routines that waited for the end of this frame resume, in start order.</summary>
    internal void ResumeEndOfFrame()
    {
        var count = routines.Count;
        var frame = clock.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.Finished && r.Wait == RoutineWait.EndOfFrame && r.WaitFrame <= frame)
            {
                // Each routine is visited once per walk, so one that yields the end of the frame
                // again from here waits for the next frame's end.
                r.Step(clock);
            }
        }
        Compact();
    }

    internal static void StopAllOf(Behaviour owner)
    {
        foreach (var r in owner.OwnRoutines.ToArray())
        {
            r.Stop();
        }
    }

    internal void Clear()
    {
        foreach (var r in routines)
        {
            r.Stop();
        }
        routines.Clear();
    }

    private void Compact() => routines.RemoveAll(r => r.Finished);
}
