namespace Risefall.Platform;

/// <summary>
/// The one place the game blocks on work it started off the main thread: at its end, so that the work can
/// finish (a game recorded just before quitting, a database closing), and in a host that runs frames on a
/// manual clock (tests), where such work takes real time however little game time passes. Never longer than a
/// bound, never in a frame: frame code awaits on a worker or posts to one (the build bans blocking calls elsewhere).
/// </summary>
internal static class BlockingWait
{
    /// <summary>Waits up to <paramref name="bound"/> for <paramref name="task"/>; answers whether it ended
    /// (a fault of the task is thrown).</summary>
    public static bool For(Task task, TimeSpan bound)
    {
#pragma warning disable RS0030 // bounded, and never in a frame
        return task.Wait(bound);
#pragma warning restore RS0030
    }
}
