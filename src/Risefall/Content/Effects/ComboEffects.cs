using System.Numerics;
using Risefall.Content.Art;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Platform;
using Risefall.UI;

namespace Risefall.Content.Effects;

/// <summary>
/// The content of the combo and points pop-ups: the banner with the combo picture and the points text on a
/// canvas of their own (above the play screen, under the popups), and the world-space flying "N COMBO" text
/// that the row clear throws from each full row.
/// </summary>
public static class ComboEffects
{
    public const string CanvasName = "EffectsCanvas";
    public const string BannerName = "ComboBanner";
    public const string ScoreName = "ScorePopup";
    public const string FlyingTextName = "ComboText";

    public const float FlyingTextMass = 1.25f;

    public const float FlyingTextLifetime = 3f;

    /// <summary>Above the play screen's controls, below every popup.</summary>
    public const int CanvasOrder = 5;

    private static readonly Color TextGold = Color.FromRgb(0xFFE066);
    private static readonly Color TextInk = Color.FromRgb(0x2A0E4A, 0.9f);

    public static void Build(Engine engine, ComboTextEffect effect, PrefabManager? prefabs)
    {
        var canvasObject = new GameObject(engine, CanvasName);
        canvasObject.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        canvasObject.AddComponent<RectTransform>().Stretch();

        effect.textEffect.AddRange(GameArt.ComboPictures);
        // The banners' words follow the language (painted when first shown).
        Risefall.Game.Screens.Language.Changed += () =>
        {
            effect.textEffect.Clear();
            effect.textEffect.AddRange(GameArt.ComboPictures);
        };

        var banner = Element(engine, BannerName, canvasObject.Transform, new Vector2(0, EffectClips.BannerY), new Vector2(640, 250));
        var image = banner.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Sprite = effect.textEffect[0];
        var bannerClip = banner.AddComponent<ClipAnimator>();
        bannerClip.Clips.Add(EffectClips.ComboBanner());
        banner.SetActive(false);
        effect.effectImage = image;
        effect.comboxObj = bannerClip;

        var score = Element(engine, ScoreName, canvasObject.Transform, new Vector2(0, EffectClips.ScoreStartY), new Vector2(600, 150));
        var label = score.AddComponent<TextLabel>();
        label.FontSize = 104;
        label.Color = TextGold;
        label.OutlineColor = TextInk;
        var scoreClip = score.AddComponent<ClipAnimator>();
        scoreClip.Clips.Add(EffectClips.ScorePopup());
        score.SetActive(false);
        effect.scoreText = label;
        effect.scoreObj = scoreClip;

        if (prefabs is not null)
        {
            prefabs.textEffectPrefab = FlyingText();
        }
    }

    /// <summary>The thrown text: a body at the root, the label (world text, 0.6 cells tall) as its child.</summary>
    public static Template FlyingText() => new(FlyingTextName, engine =>
    {
        var root = new GameObject(engine, FlyingTextName);
        var body = root.AddComponent<Rigidbody2D>();
        body.Simulated = false;
        // A little heavier than a unit, so the throw turns about 2.7 cells above the row, under the points.
        body.Mass = FlyingTextMass;
        var text = new GameObject(engine, "Label");
        text.Transform.SetParent(root.Transform, keepWorld: false);
        var label = text.AddComponent<TextLabel>();
        label.FontSize = 60;
        label.Color = TextGold;
        label.OutlineColor = TextInk;
        text.AddComponent<ClipAnimator>().Clips.Add(EffectClips.FlyingText());
        // Gone 3 s after its first frame, well after it has fallen off the screen.
        root.AddComponent<DestroyByTime>().SetTime(FlyingTextLifetime);
        return root;
    });

    private static GameObject Element(Engine engine, string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(engine, name);
        go.Transform.SetParent(parent, keepWorld: false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return go;
    }
}
