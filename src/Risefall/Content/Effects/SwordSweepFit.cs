using System.Numerics;
using Risefall.Game.Play;
using Risefall.Platform;

namespace Risefall.Content.Effects;

/// <summary>
/// Keeps the sword's sweep inside the board's frame: the sweep clip runs from <see cref="EffectClips.SwordStartX"/>
/// to <see cref="EffectClips.SwordEndX"/> whatever the board; each frame, after the clip, the blade is moved to
/// the same share of the way between the frame's inner edges (its whole length inside), and its trail only
/// reaches back as far as the blade has come. Blocks break as the blade passes them, as before.
/// </summary>
public sealed class SwordSweepFit : Behaviour
{
    /// <summary>The frame stands out this far beyond the cells.</summary>
    public const float FrameMargin = 0.3f;

    public SpriteRenderer? trail;

    private const float TrailLength = 3.6f;

    // The trail's right end, in the sword's own units (it stands behind the blade).
    private const float TrailEnd = -1.5f;

    protected internal override void Update()
    {
        var p = Transform.LocalPosition;
        var share = (p.X - EffectClips.SwordStartX) / (EffectClips.SwordEndX - EffectClips.SwordStartX);
        var (left, right) = Reach();
        var x = left + Math.Clamp(share, 0f, 1f) * (right - left);
        Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
        if (trail is not null)
        {
            var scale = MathF.Max(0.01f, Transform.LocalScale.X);
            var length = Math.Clamp((x - left) / scale, 0f, TrailLength);
            trail.DrawSize = new Vector2(length, trail.DrawSize?.Y ?? 0.16f);
            trail.Transform.LocalPosition = new Vector3(TrailEnd - length / 2, 0, 0);
        }
    }

    /// <summary>Where the blade's centre may go: the frame's inner edges less half the blade.</summary>
    public (float Left, float Right) Reach()
    {
        var sprite = GameObject.GetComponent<SpriteRenderer>()?.Sprite;
        var half = (sprite?.WorldSize.X ?? 0) * Transform.LocalScale.X / 2;
        var left = -0.5f - FrameMargin + half;
        var right = PlayingController.gridWidth - 0.5f + FrameMargin - half;
        return right > left ? (left, right) : ((left + right) / 2, (left + right) / 2);
    }
}
