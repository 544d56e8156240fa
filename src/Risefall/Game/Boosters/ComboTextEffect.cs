using System.Globalization;
using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.UI;

namespace Risefall.Game.Boosters;

/// <summary>
/// What a clear was worth: the flying "N COMBO" text of each full row, the combo banner with its sound
/// and the points pop-up.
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

    // The flying text has fallen off the screen by then.
    private const float FlyingTextLifetime = 3f;

    /// <summary>Throws the combo text up from a row, to fall under gravity. Nothing is thrown while the scene
    /// has no text-effect template.</summary>
    public void ShowCombo(int pos_y, int comboScore)
    {
        var template = PrefabManager.instance?.textEffectPrefab;
        if (template is null)
        {
            return;
        }
        var text = template.Instantiate(Engine, new Vector3(3.5f, pos_y, 0));
        if (text.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label)
        {
            label.Text = GameText.Format("Combo", comboScore);
        }
        text.SetActive(true);
        if (text.GetComponent<Rigidbody2D>() is { } body)
        {
            body.Simulated = true;
            body.GravityScale = 6;
            var random = Engine.Cosmetic;
            body.AddForce(new Vector2(-2 + random.Value01() * 4, 22 + random.Value01()));
            body.AddTorque(-1 + random.Value01() * 2);
        }
        // The text removes itself: the template may carry its timer, else it gets the usual one.
        if (text.GetComponent<DestroyByTime>() is null)
        {
            text.AddComponent<DestroyByTime>().SetTime(FlyingTextLifetime);
        }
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
            scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        }
        scoreObj?.Stop();
        scoreObj?.Play();
    }

    [ResetStatics]
    internal static void ResetStatics() => instance = null;
}
