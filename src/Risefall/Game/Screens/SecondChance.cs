using System.Collections;
using System.Globalization;
using Risefall.Platform;
using Risefall.Services;

namespace Risefall.Game.Screens;

/// <summary>The second-chance offer: a number that counts down and a gauge that empties with it. When the
/// time is up the offer lapses and the game ends. Counts scaled time while its object is active and no
/// full-screen ad is up or on its way (a score break's interstitial can open together with the offer).</summary>
public sealed class SecondChance : Behaviour
{
    public TextLabel? durationText;
    public GameObject? popupSecondChance;
    public Image? fillSecondChance;
    public float duration;
    public float timeSecondChance = 5f;
    public bool isUpdate;

    /// <summary>The full number stays up for a second with no ad over it before the countdown moves.</summary>
    public void Show()
    {
        isUpdate = false;
        SetText(timeSecondChance.ToString(CultureInfo.CurrentCulture));
        SetFill(1f);
        StartRoutine(StartCountTime());
    }

    public IEnumerator StartCountTime()
    {
        if (AdUp())
        {
            yield return new WaitWhile(AdUp);
        }
        yield return new WaitForSeconds(1f);
        if (AdUp())
        {
            yield return new WaitWhile(AdUp);
        }
        duration = timeSecondChance;
        isUpdate = true;
    }

    /// <summary>Stops the countdown and puts the display back to full.</summary>
    public void OnEventReset()
    {
        SetText(timeSecondChance.ToString(CultureInfo.CurrentCulture));
        SetFill(1f);
        isUpdate = false;
        duration = timeSecondChance;
    }

    protected internal override void Update()
    {
        if (!isUpdate || AdUp())
        {
            return;
        }
        duration -= Clock.DeltaTime;
        SetText(((int)MathF.Floor(duration)).ToString(CultureInfo.InvariantCulture));
        SetFill(1f / timeSecondChance * duration);
        if (duration <= 0)
        {
            SetText("0");
            Play.PlayingController.instance?.RecordAction(new Play.PlayAction(Play.PlayActionKind.SecondChanceLapsed));
            PopupController.instance?.OnEventNoTks();
            popupSecondChance?.SetActive(false);
            SetFill(0f);
            isUpdate = false;
        }
    }

    private static bool AdUp() => AdsFacade.instance is { IsFullScreenAdUp: true };

    private void SetText(string text)
    {
        if (durationText is not null)
        {
            durationText.Text = text;
        }
    }

    private void SetFill(float amount)
    {
        if (fillSecondChance is not null)
        {
            fillSecondChance.FillAmount = amount;
        }
    }
}
