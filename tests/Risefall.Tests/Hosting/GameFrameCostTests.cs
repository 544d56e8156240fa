using Risefall.Tests.Game.Play;

namespace Risefall.Tests.Hosting;

/// <summary>The engine's per-frame walks under the whole game: no allocation once warmed up.</summary>
public sealed class GameFrameCostTests
{
    /// <summary>A frame at the menu or on a board at rest allocates nothing once the game is warmed up:
    /// the draw-order walk, the component lists, the input frame and the hooks all reuse what they have; with
    /// the desktop's services too (house ads, the embedded leaderboards, the analytics file).</summary>
    [Theory]
    [InlineData("menu", false)]
    [InlineData("rest", false)]
    [InlineData("menu", true)]
    [InlineData("rest", true)]
    public void AFrameAtRestAllocatesNothing(string where, bool desktopServices)
    {
        using var play = PlayHarness.Create(desktopServices: desktopServices);
        if (where == "rest")
        {
            play.StartGameAndWait();
        }
        var host = play.Host;
        host.Step(240);
        // The leaderboards' sign-in runs on a worker and its answers come back in later frames (and may ask for
        // more): let them all land first.
        Assert.True(host.Settle(), "the backend worker did not finish");
        host.Step(30);
        // DrawOrder runs every frame on the desktop; the headless host has no renderer, so walk it here too.
        host.Engine.DrawCallback = () => host.Engine.Ui.DrawOrder();
        host.Step(60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
