using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Game.Boosters;

/// <summary>
/// What a clear was worth: the combo banner with its sound and the points pop-up. The flying
/// "N COMBO" text needs its template and is not thrown yet.
/// </summary>
public sealed class ComboTextEffect : Behaviour
{
    public static ComboTextEffect? instance;

    public List<Sprite> textEffect = new();
    public ClipAnimator? comboxObj;
    public ClipAnimator? scoreObj;
    public TextLabel? scoreText;
    public Image? effectImage;

    protected internal override void Awake() => instance = this;

    /// <summary>Throws the combo text up from a row. Not built yet: it needs the text-effect template.</summary>
    public void ShowCombo(int pos_y, int comboScore)
    {
        _ = pos_y;
        _ = comboScore;
    }

    public void ShowTextEffect(int combo)
    {
        if (textEffect.Count > 0 && effectImage is not null)
        {
            var i = Math.Min(combo - 2, textEffect.Count - 1);
            effectImage.Sprite = textEffect[i];
        }
        SoundController.instance?.ComboSound(combo <= 9 ? combo - 2 : 9);
        if (comboxObj is not null)
        {
            comboxObj.GameObject.SetActive(false);
            comboxObj.GameObject.SetActive(true);
            comboxObj.Stop();
            comboxObj.Play();
        }
    }

    public void ShowScore(int score)
    {
        if (scoreText is not null)
        {
            scoreText.GameObject.SetActive(false);
            scoreText.GameObject.SetActive(true);
            scoreText.Text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        scoreObj?.Stop();
        scoreObj?.Play();
    }

    [ResetStatics]
    internal static void ResetStatics() => instance = null;
}
