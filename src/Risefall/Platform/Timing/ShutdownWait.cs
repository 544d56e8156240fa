namespace Risefall.Platform;

/// <summary>
/// The one place the game blocks on work it started off the main thread: when it ends, so that the work can
/// finish (a game recorded just before quitting, a database closing), and never longer than a bound. Frame
/// code never blocks: it awaits on a worker or posts to one (the build bans the blocking calls elsewhere).
/// </summary>
internal static class ShutdownWait
{
    /// <summary>Waits up to <paramref name="bound"/> for <paramref name="task"/>; answers whether it ended
    /// (a fault of the task is thrown).</summary>
    public static bool For(Task task, TimeSpan bound)
    {
#pragma warning disable RS0030 // the end of the game, bounded
        return task.Wait(bound);
#pragma warning restore RS0030
    }
}
