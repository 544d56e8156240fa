using System.Numerics;
using Risefall.Platform;

namespace Risefall.Game.Blocks;

/// <summary>A short side-to-side shake of a block's picture, put on the block the first time it is needed.</summary>
public sealed class BlockShake : Component
{
    /// <summary>How long the shake lasts, in seconds of game time.</summary>
    public const float ShakeTime = 0.3f;

    private const float Reach = 0.08f;
    private Tween? shake;
    private Transform? image;
    private Vector3 rest;

    public void Play(Transform picture)
    {
        if (Engine.ReducedMotion)
        {
            return;
        }
        if (shake is { IsRunning: true } && image is not null)
        {
            shake.Kill();
            image.LocalPosition = rest;
        }
        image = picture;
        rest = picture.LocalPosition;
        var from = rest;
        shake = Engine.Tweens.To(picture, ShakeTime, p =>
        {
            var dx = MathF.Sin(p * MathF.PI * 6) * Reach * (1 - p);
            picture.LocalPosition = from + new Vector3(dx, 0, 0);
        });
    }
}
