using System.Numerics;
using Risefall.Content.Art;
using Risefall.Game.Boosters;
using Risefall.Platform;
using Risefall.UI;

namespace Risefall.Content.Effects;

/// <summary>
/// The world-space booster effects: the hammer that smashes one block, the sword that sweeps a row from the
/// left, and the frame round the board while the move booster is selected. Each hides itself when its
/// animation ends.
/// </summary>
public static class BoosterEffects
{
    public const string HammerName = "HammerEffect";
    public const string MalletName = "Mallet";
    public const string SwordName = "SwordEffect";
    public const string MoveFrameName = "MoveBoosterFrame";

    /// <summary>Above the breaking blocks and their pieces.</summary>
    public const int Sorting = 150;

    /// <summary>The mallet is drawn larger than its picture's natural cell and a third.</summary>
    public const float MalletScale = 1.4f;

    /// <summary>From the grip to the middle of the mallet's head, in cells, at <see cref="MalletScale"/>.</summary>
    public const float MalletReach = 0.79f * MalletScale;

    /// <summary>Where the mallet's grip sits from the struck point: below and to the right, so that the
    /// strike's turn (<see cref="EffectClips.HammerStrikeAngle"/>) lays the head on the point.</summary>
    public static Vector3 GripOffset
    {
        get
        {
            var turn = EffectClips.HammerStrikeAngle * MathF.PI / 180;
            return new Vector3(MathF.Sin(turn), -MathF.Cos(turn), 0) * MalletReach;
        }
    }

    public static void Build(Engine engine, BoosterController boosters)
    {
        BuildHammer(engine, boosters);
        BuildSword(engine, boosters);
        BuildMoveFrame(engine, boosters);
    }

    private static void BuildHammer(Engine engine, BoosterController boosters)
    {
        // The root stands on the struck point and hides when its clip ends; the mallet swings about its
        // grip (the picture's pivot) with its own clip, which starts each time the root is shown.
        var root = new GameObject(engine, HammerName);
        var show = root.AddComponent<ClipAnimator>();
        show.PlayOnEnable = false;
        show.Clips.Add(EffectClips.HammerShow());
        var mallet = new GameObject(engine, MalletName);
        mallet.Transform.SetParent(root.Transform, keepWorld: false);
        mallet.Transform.LocalPosition = GripOffset;
        mallet.Transform.LocalScale = new Vector3(MalletScale, MalletScale, 1);
        var renderer = mallet.AddComponent<SpriteRenderer>();
        renderer.Sprite = GameArt.Hammer;
        renderer.SortingOrder = Sorting;
        mallet.AddComponent<ClipAnimator>().Clips.Add(EffectClips.HammerSwing());

        // A flash of sparks on the struck point as the head lands.
        var impact = new GameObject(engine, "Impact");
        impact.Transform.SetParent(root.Transform, keepWorld: false);
        var sparks = impact.AddComponent<ParticleEffect>();
        sparks.Textures.AddRange([GameArt.Sparkle, GameArt.Spark]);
        sparks.BurstCount = 14;
        sparks.Lifetime = 0.35f;
        sparks.LifetimeJitter = 0.1f;
        sparks.Speed = 5f;
        sparks.SpeedJitter = 1.5f;
        sparks.StartSize = 0.75f;
        sparks.EndSize = 0.05f;
        sparks.GravityScale = 0;
        sparks.EmitBox = new Vector2(0.2f, 0.1f);
        sparks.StartColor = Color.White;
        sparks.EndColor = Color.FromRgb(0xFFE9A8, 0);
        sparks.SortingOrder = Sorting + 1;
        impact.AddComponent<BurstAfter>().Delay = EffectClips.HammerStrikeTime;
        root.SetActive(false);
        boosters.hammerObj = root;
        boosters.hammerAnimation = show;
    }

    private static void BuildSword(Engine engine, BoosterController boosters)
    {
        var sword = new GameObject(engine, SwordName);
        // Short enough for its whole sweep to fit inside the small board's frame and still meet the row's
        // blocks one after another.
        sword.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        var renderer = sword.AddComponent<SpriteRenderer>();
        renderer.Sprite = GameArt.Sword;
        renderer.SortingOrder = Sorting;
        var clip = sword.AddComponent<ClipAnimator>();
        clip.PlayOnEnable = false;
        clip.Clips.Add(EffectClips.SwordSweep());

        // A thin streak behind the blade reads as speed.
        var trail = new GameObject(engine, "Trail");
        trail.Transform.SetParent(sword.Transform, keepWorld: false);
        trail.Transform.LocalPosition = new Vector3(-3.3f, 0, 0);
        var streak = trail.AddComponent<SpriteRenderer>();
        streak.Sprite = GameArt.MoveGuideBar;
        streak.DrawSize = new Vector2(3.6f, 0.16f);
        streak.Color = Color.FromRgb(0xDDE8FF, 0.55f);
        streak.SortingOrder = Sorting - 1;

        // After the clip, so it fits the clip's sweep to the board in play every frame.
        sword.AddComponent<SwordSweepFit>().trail = streak;
        sword.SetActive(false);
        boosters.swordObj = sword;
        boosters.swordAnimation = clip;
    }

    private static void BuildMoveFrame(Engine engine, BoosterController boosters)
    {
        var frame = new GameObject(engine, MoveFrameName);
        var renderer = frame.AddComponent<SpriteRenderer>();
        renderer.Sprite = EffectArt.BoardRim;
        renderer.Color = Color.FromRgb(0x7FE3FF);
        renderer.SortingOrder = LandingOutlines.Sorting + 1;
        frame.AddComponent<BoardFrameFit>();
        // The rim breathes once a second.
        frame.AddComponent<FadeAlpha>().fadeCurve = new AnimationCurve(new Keyframe(0, 0.45f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.45f));
        frame.SetActive(false);
        boosters.boardBoosterSelectedBlock = frame;
    }
}
