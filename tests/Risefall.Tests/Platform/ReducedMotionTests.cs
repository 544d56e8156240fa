/*
 * Checks how the engine's reduced-motion switch changes a clip's scale, a particle burst and a
 * block's shake. The theory runs the same scene with the switch off and on, and one host per test
 * case drives it on a manual clock. The switch is set before anything plays, and both time
 * advances add up to the clip's middle.
 */
using Risefall.Game.Blocks;
using Risefall.Platform;

namespace Risefall.Tests.Platform;

/// <summary>Reduced motion: no swell in clips, a third of the particles, no shake.</summary>
public sealed class ReducedMotionTests : IDisposable
{
    private readonly EngineHost host = EngineHost.Start();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false, 12, 3f)]
    [InlineData(true, 4, 1f)]
    public void ClipsHoldTheirScaleParticleBurstsShrinkAndPicturesStayStill(bool reduced, int particles, float scaleMidway)
    {
        host.Engine.ReducedMotion = reduced;
        var banner = new GameObject(host.Engine, "Banner");
        var animator = banner.AddComponent<ClipAnimator>();
        animator.Clips.Add(new AnimationClip("Swell", 1f) { Scale = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.5f, 3), new Keyframe(1, 1)) });
        var burst = new GameObject(host.Engine, "Burst").AddComponent<ParticleEffect>();
        burst.BurstCount = 12;
        var block = new GameObject(host.Engine, "Block");
        var picture = new GameObject(host.Engine, "Picture");
        picture.Transform.SetParent(block.Transform, keepWorld: false);
        var shake = block.AddComponent<BlockShake>();
        host.Step();

        animator.Play();
        burst.Play();
        Assert.Equal(particles, burst.Particles.Count);
        shake.Play(picture.Transform);
        host.Advance(BlockShake.ShakeTime / 4);
        // A quarter of the way into the shake the picture must be off zero, unless motion is
        // reduced.
        Assert.Equal(!reduced, picture.Transform.LocalPosition.X != 0);
        // The remainder brings the total to 0.5 s, the key where the curve peaks at 3.
        host.Advance(0.5 - BlockShake.ShakeTime / 4);
        Assert.Equal(scaleMidway, banner.Transform.LocalScale.X, 1);
    }
}
