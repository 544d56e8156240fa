using BenchmarkDotNet.Attributes;

namespace Risefall.Perf;

/// <summary>One headless frame at the menu and at rest, and one bot turn (a move and the turn it starts,
/// with its clears when they come), with the managed bytes each allocates.</summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    private HeadlessGame? menu;
    private HeadlessGame? rest;
    private HeadlessGame? play;

    [GlobalSetup(Target = nameof(MenuFrame))]
    public void SetUpMenu() => menu = HeadlessGame.AtMenu();

    [GlobalSetup(Target = nameof(RestFrame))]
    public void SetUpRest() => rest = HeadlessGame.AtRest();

    [GlobalSetup(Target = nameof(Turn))]
    public void SetUpPlay() => play = HeadlessGame.AtRest();

    [GlobalCleanup]
    public void CleanUp()
    {
        menu?.Dispose();
        rest?.Dispose();
        play?.Dispose();
    }

    [Benchmark]
    public void MenuFrame() => menu!.Host.Step();

    [Benchmark]
    public void RestFrame() => rest!.Host.Step();

    [Benchmark]
    public bool Turn() => play!.Turn();
}

/// <summary>Headless simulation speed: 10 game seconds of the bot playing, at 60 and 30 frames a second.</summary>
[MemoryDiagnoser]
public class HeadlessThroughputBenchmarks
{
    private HeadlessGame? game;

    [Params(60, 30)]
    public int FramesPerSecond { get; set; }

    [GlobalSetup]
    public void SetUp() => game = HeadlessGame.AtRest(1, 1.0 / FramesPerSecond);

    [GlobalCleanup]
    public void CleanUp() => game?.Dispose();

    [Benchmark(Description = "10 game-s of bot play")]
    public void TenGameSeconds()
    {
        var until = game!.Host.Clock.RealTime + 10;
        while (game.Host.Clock.RealTime < until)
        {
            game.Turn();
        }
    }
}
