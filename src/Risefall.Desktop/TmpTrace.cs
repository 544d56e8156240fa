/*
 * Writes timing lines to standard error while RF_TRACE is exactly "1". The variable and the start
 * time are read once, when the type initialises, so times count from there, not from process
 * start.
 */
using System.Diagnostics;
namespace Risefall.Desktop;
internal static class TmpTrace
{
    private static readonly long T0 = Stopwatch.GetTimestamp();
    private static readonly bool On = Environment.GetEnvironmentVariable("RF_TRACE") == "1";
    public static void M(string what)
    {
        if (On) Console.Error.WriteLine($"TRACE {Stopwatch.GetElapsedTime(T0).TotalMilliseconds,7:0.0} [{Environment.CurrentManagedThreadId}] {what} gc={GC.CollectionCount(0)}/{GC.CollectionCount(2)} jit={System.Runtime.JitInfo.GetCompiledMethodCount(true)}/{System.Runtime.JitInfo.GetCompilationTime(true).TotalMilliseconds:0}ms all={System.Runtime.JitInfo.GetCompiledMethodCount(false)}");
    }
}
