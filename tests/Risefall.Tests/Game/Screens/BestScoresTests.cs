/*
 * Plays one data folder through two game sessions to follow a best score from storage to the menu
 * and the game over popup. The first session only stores a 10x10 best; the second reads it back,
 * then plays two small-board games, one that beats the best and one that cannot.
 */
using Risefall.Content.Screens;
using Risefall.Game.Screens;

namespace Risefall.Tests.Game.Screens;

public sealed class BestScoresTests
{
    [Fact]
    public void TheMenuShowsEachBoardsBestAndTheGameOverPopupSaysWhenAGameBeatIt()
    {
        // The first session is disposed before the second opens the same folder, so 4321 can reach
        // the menu only through the saved settings.
        var folder = ScreenHost.NewDataFolder();
        using (var first = GameSession.Open(folder))
        {
            first.Host.Settings.SetInt(DataInGame.KeyBestScore10x10, 4321);
        }
        using var s = GameSession.Open(folder);
        s.Host.Step();
        Assert.Equal("BEST -", s.Host.Text(ScreenNames.Board8x8Best));
        Assert.Equal("BEST 4,321", s.Host.Text(ScreenNames.Board10x10Best));

        // The first scoring game beats a best of 0.
        s.StartFromMenu(true);
        // A best of 0 is beaten only by a score above 0, so the game must score before it is
        // played out.
        Assert.True(s.PlayUntilScore());
        s.PlayUntilGameOver();
        Assert.True(s.Host.StepUntil(() => s.Shown(ScreenNames.GameOverPopup), 5));
        var score = DataInGame.CurrentScore;
        Assert.True(score > 0);
        Assert.True(s.Shown(ScreenNames.GameOverNewBest));
        Assert.Equal(GameText.Get("NewBest"), s.Host.Text("GameOverNewBestLabel"));

        // A game that does not reach it shows no tag.
        s.Click(ScreenNames.GameOverRestart);
        s.WaitForRest();
        // A best of 1,000,000 is set after the restart and before play, putting it out of this
        // game's reach.
        DataInGame.BestScore8x8 = 1_000_000;
        s.Host.Step();
        s.PlayUntilGameOver();
        Assert.True(s.Host.StepUntil(() => s.Shown(ScreenNames.GameOverPopup), 5));
        Assert.False(s.Shown(ScreenNames.GameOverNewBest));

        s.Click(ScreenNames.GameOverHome);
        s.Host.Step();
        Assert.Equal($"BEST {DataInGame.BestScore8x8}", s.Host.Text(ScreenNames.Board8x8Best));
        Assert.True(DataInGame.BestScore8x8 >= score);
        Assert.Equal("BEST 4,321", s.Host.Text(ScreenNames.Board10x10Best));
    }
}
