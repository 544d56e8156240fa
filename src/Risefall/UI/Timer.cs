using System.Collections;
using Risefall.Platform;

namespace Risefall.UI;

/// <summary>Runs a task once after a delay, as a routine of the given component, on scaled time.</summary>
public static class Timer
{
    public delegate void Task();

    /// <summary>The component that ran the last scheduled task.</summary>
    public static Behaviour? behaviour;

    /// <summary>Runs <paramref name="task"/> once, <paramref name="delay"/> scaled seconds from now, on
    /// <paramref name="_behaviour"/>. Dropped when that component's object is inactive; never runs if the
    /// object is deactivated or destroyed before the wait ends.</summary>
    public static RoutineHandle? Schedule(Behaviour _behaviour, float delay, Task task)
    {
        behaviour = _behaviour;
        if (!_behaviour.Exists() || !_behaviour.GameObject.ActiveInHierarchy)
        {
            return null;
        }
        return _behaviour.StartRoutine(Run(delay, task));
    }

    private static IEnumerator Run(float delay, Task task)
    {
        yield return new WaitForSeconds(delay);
        task();
    }

    [ResetStatics]
    internal static void ResetStatics() => behaviour = null;
}
