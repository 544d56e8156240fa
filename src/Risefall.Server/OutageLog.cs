namespace Risefall.Server;

/// <summary>Says once that a service the server needs stopped answering, and once that it is back: an outage
/// under load is two lines in the log, not one per request.</summary>
internal sealed class OutageLog(string what, ILogger log)
{
    private int down;
    private long sinceTicks;

    public bool IsDown => Volatile.Read(ref down) == 1;

    public void Down(string why)
    {
        if (Interlocked.Exchange(ref down, 1) == 0)
        {
            Interlocked.Exchange(ref sinceTicks, Environment.TickCount64);
            log.LogError("The {What} is not answering: {Why}", what, why);
        }
    }

    public void Up()
    {
        if (Volatile.Read(ref down) == 1 && Interlocked.Exchange(ref down, 0) == 1)
        {
            log.LogWarning("The {What} answers again after {Seconds:0} s", what, (Environment.TickCount64 - Interlocked.Read(ref sinceTicks)) / 1000.0);
        }
    }
}
