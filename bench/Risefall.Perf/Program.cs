/*
 * Runs the command named by the first argument, hands the remaining arguments to those commands
 * that take them, and ends the process with the number the chosen case returns. Compare supplies
 * its own exit code, while the other named commands return 0 once they finish without throwing.
 */
using BenchmarkDotNet.Running;
using Risefall.Perf;

// No argument at all becomes "help", which has no case of its own and so lands in the default
// branch.
var command = args.Length > 0 ? args[0] : "help";
var rest = args.Skip(1).ToArray();
switch (command)
{
    case "headless":
        HeadlessReport.Run(rest);
        return 0;
    case "startup":
        {
            var w = System.Diagnostics.Stopwatch.StartNew();
            Risefall.Content.Sounds.GameSounds.MakeAll();
            Console.WriteLine($"sounds {w.Elapsed.TotalMilliseconds:0} ms");
            // Restarting the watch keeps the time spent on sounds out of the scene figure.
            w.Restart();
            using var h = Risefall.Hosting.HeadlessHost.Start();
            Console.WriteLine($"scene {w.Elapsed.TotalMilliseconds:0} ms");
            return 0;
        }
    case "profile":
        HeadlessReport.Profile(rest);
        return 0;
    case "memory":
        MemoryReport.Run();
        return 0;
    case "replay":
        ReplaySpeed.Run(rest);
        return 0;
    // Without exactly one file name the guard fails, and the command drops to the usage text with
    // exit code 2.
    case "record" when rest.Length == 1:
        File.WriteAllBytes(rest[0], ReplaySpeed.Make(seed: 3, turns: 80).Encode());
        return 0;
    case "compare":
        return Compare.Run(rest);
    case "bdn":
        BenchmarkSwitcher.FromAssembly(typeof(HeadlessFrameBenchmarks).Assembly).Run(rest);
        return 0;
    default:
        Console.WriteLine("""
            Usage: dotnet run -c Release --project bench/Risefall.Perf -- COMMAND
              compare [--runs N] [--game-runs N]   the game and the bare window side by side: the table of ratios
              headless                             bytes per frame and simulation speed of the headless engine
              replay [RUNS]                        replay speed for records of about 50, 150, 300 and 1,000 turns
              record FILE                          a record of the bot's game (up to 80 turns), to watch
              profile bot|rest [SECONDS]           the bot playing, or a board at rest, for a profiler (30 s)
              bdn [BenchmarkDotNet options]        the BenchmarkDotNet benchmarks (e.g. bdn --filter '*')
            """);
        // Asking for help is a success; an unknown or malformed command gives 2, so a calling
        // script can tell.
        return command == "help" ? 0 : 2;
}
