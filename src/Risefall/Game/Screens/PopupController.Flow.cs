using System.Globalization;
using Risefall.Platform;

namespace Risefall.Game.Screens;

public partial class PopupController
{
    public void OnEventStart()
    {
        canvasMain?.SetActive(false);
        board10x10?.SetActive(!isBoard8x8);
        board8x8?.SetActive(isBoard8x8);
        foreach (var play in setUpWhenPlays)
        {
            play.SetUp();
        }
        secondChance = false;
    }

    public void OnEventPause(bool visible)
    {
        if (Engine.Input.TouchCount >= 2)
        {
            return;
        }
        pausePopup?.SetActive(visible);
    }

    public void OnEventRestart()
    {
        if (Engine.Input.TouchCount >= 2)
        {
            return;
        }
        secondChance = false;
    }

    /// <summary>Keeps the replay control from being pressed again for 5 seconds.</summary>
    public void OnEventButtonReplayInPlaying(Button obj)
    {
        obj.Interactable = false;
        UI.Timer.Schedule(this, 5f, () => obj.Interactable = true);
    }

    public void OnEventMainMenu()
    {
        canvasMain?.SetActive(true);
        Clock.TimeScale = 1f;
    }

    public void GameOver()
    {
    }

    public void ShowGameOverPopUp()
    {
        gameOverPopup?.SetActive(true);
        if (bestScoreGameOver is not null)
        {
            var best = isBoard8x8 ? DataInGame.BestScore8x8 : DataInGame.BestScore10x10;
            bestScoreGameOver.Text = best.ToString(CultureInfo.InvariantCulture);
        }
        if (scoreGameOver is not null)
        {
            scoreGameOver.Text = DataInGame.CurrentScore.ToString(CultureInfo.InvariantCulture);
        }
        SoundController.instance?.GameOverSound();
    }

    public void OnEventWatchAdsSecondChance()
    {
    }

    public void OnEventNoTks()
    {
    }

    private void ResumePlayLoop()
    {
    }
}
