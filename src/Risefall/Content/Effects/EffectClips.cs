using Risefall.Platform;

namespace Risefall.Content.Effects;

/// <summary>The animation clips of the board effects. Times are in seconds of game time; positions of UI
/// elements are in canvas units, of world objects in cells.</summary>
public static class EffectClips
{
    /// <summary>How long the combo banner shows: pop in, hold, drift up and fade.</summary>
    public const float BannerLength = 1.1f;

    /// <summary>How long the points pop-up shows while it rises.</summary>
    public const float ScoreLength = 1.0f;

    /// <summary>The flying combo text fades out before it falls off the board.</summary>
    public const float FlyingTextLength = 0.8f;

    /// <summary>One beat of the landing outlines' pulse; the clip loops.</summary>
    public const float PulseLength = 0.9f;

    /// <summary>The hammer's swing hits at the moment the block starts to break.</summary>
    public const float HammerStrikeTime = 0.2f;

    public const float HammerLength = 0.6f;

    /// <summary>The sword crosses the widest board in this time.</summary>
    public const float SwordLength = 0.55f;

    public const float SwordStartX = -5f;
    public const float SwordEndX = 14f;

    // Canvas units above the middle of the screen: the banner over the upper rows, the points under it,
    // clear of where the flying text of a low row turns.
    public const float BannerY = 360f;
    public const float ScoreStartY = 90f;
    public const float ScoreEndY = 160f;

    /// <summary>Overshoot on the way in, a short hold, then a slow drift up as it fades.</summary>
    public static AnimationClip ComboBanner() => new("ComboBanner", BannerLength)
    {
        Scale = new AnimationCurve(
            new Keyframe(0f, 0.3f, 0, 12f),
            new Keyframe(0.13f, 1.18f),
            new Keyframe(0.23f, 0.94f),
            new Keyframe(0.32f, 1f),
            new Keyframe(0.8f, 1f, 0, 0.4f),
            new Keyframe(BannerLength, 1.08f, 0.4f, 0)),
        RotationZ = new AnimationCurve(
            new Keyframe(0f, -9f),
            new Keyframe(0.16f, 4f),
            new Keyframe(0.3f, 0f)),
        Alpha = new AnimationCurve(
            new Keyframe(0f, 0f),
            new Keyframe(0.07f, 1f),
            new Keyframe(0.78f, 1f),
            new Keyframe(BannerLength, 0f)),
        PositionY = new AnimationCurve(
            new Keyframe(0f, BannerY - 30f),
            new Keyframe(0.3f, BannerY),
            new Keyframe(BannerLength, BannerY + 50f, 60f, 60f)),
        HideAtEnd = true,
    };

    /// <summary>Swells in, rises as it slows, fades on the way.</summary>
    public static AnimationClip ScorePopup() => new("ScorePopup", ScoreLength)
    {
        PositionY = new AnimationCurve(
            new Keyframe(0f, ScoreStartY, 0, 170f),
            new Keyframe(ScoreLength, ScoreEndY, 15f, 0)),
        Scale = new AnimationCurve(
            new Keyframe(0f, 0.5f),
            new Keyframe(0.1f, 1.2f),
            new Keyframe(0.2f, 1f)),
        Alpha = new AnimationCurve(
            new Keyframe(0f, 0f),
            new Keyframe(0.06f, 1f),
            new Keyframe(0.6f, 1f),
            new Keyframe(ScoreLength, 0f)),
        HideAtEnd = true,
    };

    /// <summary>The flying combo text pops to size as it is thrown and fades as it falls.</summary>
    public static AnimationClip FlyingText() => new("FlyingText", FlyingTextLength)
    {
        Scale = new AnimationCurve(
            new Keyframe(0f, 0.4f),
            new Keyframe(0.12f, 1.2f),
            new Keyframe(0.24f, 1f)),
        Alpha = new AnimationCurve(
            new Keyframe(0f, 1f),
            new Keyframe(0.45f, 1f),
            new Keyframe(FlyingTextLength, 0f)),
        HideAtEnd = true,
    };

    /// <summary>A gentle breathing of the landing outlines, looped.</summary>
    public static AnimationClip OutlinePulse() => new("OutlinePulse", PulseLength)
    {
        Alpha = new AnimationCurve(
            new Keyframe(0f, 0.5f),
            new Keyframe(PulseLength / 2, 1f),
            new Keyframe(PulseLength, 0.5f)),
        Scale = new AnimationCurve(
            new Keyframe(0f, 0.94f),
            new Keyframe(PulseLength / 2, 1f),
            new Keyframe(PulseLength, 0.94f)),
        Loop = true,
    };

    /// <summary>The mallet about its grip: wind up, a fast strike, a small bounce, then it fades.</summary>
    public static AnimationClip HammerSwing() => new("HammerSwing", HammerLength)
    {
        RotationZ = new AnimationCurve(
            new Keyframe(0f, 10f),
            new Keyframe(0.12f, -28f),
            new Keyframe(HammerStrikeTime, HammerStrikeAngle, 900f, 0),
            new Keyframe(0.27f, HammerStrikeAngle - 12f),
            new Keyframe(0.36f, HammerStrikeAngle - 2f),
            new Keyframe(HammerLength, HammerStrikeAngle - 2f)),
        Alpha = new AnimationCurve(
            new Keyframe(0f, 0f),
            new Keyframe(0.05f, 1f),
            new Keyframe(0.42f, 1f),
            new Keyframe(HammerLength, 0f)),
    };

    /// <summary>The turn at which the mallet's head lies on the struck block (see <see cref="BoosterEffects"/>).</summary>
    public const float HammerStrikeAngle = 65f;

    /// <summary>The hammer as a whole: it shows for the swing, then hides.</summary>
    public static AnimationClip HammerShow() => new("Hammer", HammerLength) { HideAtEnd = true };

    /// <summary>From the left edge across the row, a little faster as it goes.</summary>
    public static AnimationClip SwordSweep()
    {
        var mean = (SwordEndX - SwordStartX) / SwordLength;
        return new AnimationClip("SwordSweep", SwordLength)
        {
            PositionX = new AnimationCurve(
                new Keyframe(0f, SwordStartX, mean * 0.8f, mean * 0.8f),
                new Keyframe(SwordLength, SwordEndX, mean * 1.2f, mean * 1.2f)),
            Alpha = new AnimationCurve(
                new Keyframe(0f, 0f),
                new Keyframe(0.06f, 1f),
                new Keyframe(0.42f, 1f),
                new Keyframe(SwordLength, 0f)),
            HideAtEnd = true,
        };
    }
}
