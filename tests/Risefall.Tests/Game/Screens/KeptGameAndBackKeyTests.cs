/*
 * Checks that a game left by the home button survives until the player agrees to lose it, and that
 * Escape backs out one layer at a time. WithAKeptGame builds the common start, a saved large-board
 * game behind the menu, and the tests then act through keys and clicks. They judge the result by
 * three things: which screens are shown, what SavedGameKeeper holds as Pending, and the save file
 * in the session's folder.
 */
using Risefall.Content.Screens;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Tests.Game.Screens;

/// <summary>A kept game is never thrown away without a question, and the back key closes what the player
/// opened before it quits.</summary>
public sealed class KeptGameAndBackKeyTests
{
    // A game played to rest on the large board and left by home: the menu offers "Continue".
    private static GameSession WithAKeptGame()
    {
        var s = GameSession.Open();
        s.StartFromMenu(small: false);
        // The keeper writes the save in the frame after the board comes to rest.
        s.Host.Step();
        s.Click(ScreenNames.Home);
        s.Host.Advance(0.3);
        Assert.True(s.Shown(ScreenNames.Continue));
        return s;
    }

    private static string SavePath(GameSession s) => Path.Combine(s.Folder, SavedGame.FileName);

    [Fact]
    public void EnterContinuesTheKeptGame()
    {
        using var s = WithAKeptGame();
        var kept = SavedGameKeeper.instance!.Pending!;
        // The kept game is on the large board, so choosing the small one here makes the later
        // check prove that continuing restores the board from the save and not from the menu's
        // choice.
        PopupController.isBoard8x8 = true;
        s.Host.TapKey(Key.Enter);
        Assert.False(s.Shown(ScreenNames.MainMenu));
        Assert.False(s.Shown(ScreenNames.NewGamePopup));
        s.WaitForRest();
        Assert.False(PopupController.isBoard8x8);
        Assert.Equal(kept.Score, s.Play.currentScore);
        Assert.True(File.Exists(SavePath(s)));
    }

    [Theory]
    [InlineData("space")]
    [InlineData("play")]
    public void ANewGameOverAKeptOneAsksFirstAndKeepsItUnlessConfirmed(string how)
    {
        using var s = WithAKeptGame();
        // Comparing the whole file byte for byte catches a rewrite of the save as well as its
        // deletion.
        var bytes = File.ReadAllBytes(SavePath(s));
        // Asks by the key or the button, then checks that the question lies over the menu and that
        // asking alone has not touched the save. It runs twice, so a refusal must also leave the
        // question ready to be asked again.
        void AskForANewGame()
        {
            if (how == "space")
            {
                s.Host.TapKey(Key.Space);
            }
            else
            {
                s.Click(ScreenNames.Start);
            }
            Assert.True(s.Shown(ScreenNames.NewGamePopup));
            Assert.Equal("Start a new game? Your game in progress will be lost.", s.Host.Text("NewGameQuestion") + " " + s.Host.Text("NewGameWarning"));
            Assert.True(s.Shown(ScreenNames.MainMenu));
            Assert.Equal(bytes, File.ReadAllBytes(SavePath(s)));
        }

        AskForANewGame();
        s.Click(ScreenNames.NewGameNo);
        Assert.False(s.Shown(ScreenNames.NewGamePopup));
        Assert.True(s.Shown(ScreenNames.Continue));
        Assert.Equal(bytes, File.ReadAllBytes(SavePath(s)));

        AskForANewGame();
        // The start keys on the question answer it: a new game, the kept one gone.
        s.Host.TapKey(how == "space" ? Key.Space : Key.Enter);
        Assert.False(s.Shown(ScreenNames.NewGamePopup));
        Assert.False(s.Shown(ScreenNames.MainMenu));
        Assert.Null(SavedGameKeeper.instance!.Pending);
        s.WaitForRest();
        Assert.Equal(0, s.Play.currentScore);
    }

    /// <summary>
    /// Sends only the release of Escape, then runs a frame so that the screens have handled it
    /// before the caller checks them.
    /// </summary>
    private static void Escape(GameSession s)
    {
        s.Host.ReleaseKey(Key.Escape);
        s.Host.Step();
    }

    [Theory]
    [InlineData(ScreenNames.HowToPlay, ScreenNames.HowToPlayPopup)]
    [InlineData(ScreenNames.Leaderboards, ScreenNames.LeaderboardScreen)]
    [InlineData(ScreenNames.Start, ScreenNames.NewGamePopup)]
    public void TheBackKeyClosesTheOpenCardFirstAndQuitsFromTheMenu(string open, string card)
    {
        // Start opens the question only over a kept game; without one it would begin a game at
        // once and there would be no card to close.
        using var s = open == ScreenNames.Start ? WithAKeptGame() : GameSession.Open();
        s.Click(open);
        Assert.True(s.Shown(card));
        Escape(s);
        Assert.False(s.Host.Engine.QuitRequested);
        Assert.False(s.Shown(card));
        Assert.True(s.Shown(ScreenNames.MainMenu));
        if (open == ScreenNames.Start)
        {
            // Closing the question with the back key counts as a no, so the kept game is still
            // there to continue.
            Assert.NotNull(SavedGameKeeper.instance!.Pending);
        }
        Escape(s);
        Assert.True(s.Host.Engine.QuitRequested);
    }
}
