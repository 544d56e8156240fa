/*
 * Releasing Escape requests a quit within one step, from the menu or from a running game, and
 * leaves clock, menu and pause popup as they were.
 */
using Risefall.Platform;

namespace Risefall.Tests.Game.Screens;

public sealed class QuitGameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBackKeyQuitsWithoutClosingOrPausingAnything(bool inGame)
    {
        using var s = GameSession.Open();
        if (inGame)
        {
            s.StartFromMenu(small: true);
        }
        var timeScale = s.Host.Clock.TimeScale;
        var menuShown = s.Shown("StartButton");
        // Three steps without the key show that nothing else requests the quit.
        s.Host.Step(3);
        Assert.False(s.Host.Engine.QuitRequested);

        s.Host.ReleaseKey(Key.Escape);
        s.Host.Step();

        Assert.True(s.Host.Engine.QuitRequested);
        Assert.Equal(timeScale, s.Host.Clock.TimeScale);
        Assert.Equal(menuShown, s.Shown("StartButton"));
        Assert.False(s.Shown("PausePopup"));
    }
}
