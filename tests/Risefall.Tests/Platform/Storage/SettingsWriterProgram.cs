using Risefall.Platform;

namespace Risefall.Tests.Platform.Storage;

/// <summary>Entry point of the test assembly when run as a program. "settings-writer DIR" saves a store in
/// a tight loop, every key set to the round number (and the best to the highest round), and prints each
/// round once it is on disk.</summary>
public static class SettingsWriterProgram
{
    public const string Mode = "settings-writer";
    public const int Keys = 300;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Mode)
        {
            Console.Error.WriteLine($"usage: {Mode} DIR");
            return 2;
        }
        using var log = new DebugLog();
        var store = new SettingsStore(args[1], log);
        var start = store.GetInt("k0");
        for (var round = start + 1; ; round++)
        {
            for (var k = 0; k < Keys; k++)
            {
                store.SetInt("k" + k, round);
                store.SetFloat("f" + k, round + 0.5f);
            }
            // A best score only ever rises.
            store.SetInt("BestScore8x8", Math.Max(store.GetInt("BestScore8x8"), round));
            store.Save();
            Console.Out.WriteLine(round);
            Console.Out.Flush();
        }
    }
}
