using System.Numerics;

namespace Risefall.Platform;

public enum Ease : byte
{
    Linear,
    OutQuad,
    InQuad,
    InOutQuad,
    OutBack,
    OutCubic,
}

/// <summary>
/// A value moved from a start to an end over scaled time. Tweens advance at frame step 4; a finished
/// tween sets its exact end value, then runs its completion. A tween whose target object is destroyed
/// is killed without completing.
/// </summary>
public sealed class Tween : IStoppable
{
    private readonly Action<float> apply;
    private readonly double duration;
    private Ease ease = Ease.Linear;
    private AnimationCurve? curve;
    private Action? onComplete;
    private double startTime;
    private bool started;

    internal Tween(SceneObject? target, double duration, Action<float> apply)
    {
        Target = target;
        this.duration = duration;
        this.apply = apply;
    }

    public SceneObject? Target { get; }
    public bool IsRunning { get; private set; } = true;
    public bool Completed { get; private set; }

    public Tween SetEase(Ease value)
    {
        ease = value;
        curve = null;
        return this;
    }

    /// <summary>Eases by a curve over 0..1 of the tween's length.</summary>
    public Tween SetEase(AnimationCurve value)
    {
        curve = value;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>Stops the tween where it is; its completion does not run.</summary>
    public void Kill() => IsRunning = false;

    void IStoppable.Stop() => Kill();

    internal void Begin(double now)
    {
        startTime = now;
        started = true;
    }

    /// <summary>Answers false once the tween is done.</summary>
    internal bool Advance(double now)
    {
        if (!IsRunning)
        {
            return false;
        }
        if (Target is not null && (Target.IsDestroyed || Target.IsDestroyPending))
        {
            IsRunning = false;
            return false;
        }
        if (!started)
        {
            Begin(now);
        }
        var elapsed = now - startTime;
        if (duration <= 0 || elapsed >= duration - GameClock.Epsilon)
        {
            apply(1f);
            IsRunning = false;
            Completed = true;
            onComplete?.Invoke();
            return false;
        }
        var t = (float)(elapsed / duration);
        apply(curve?.Evaluate(t) ?? Evaluate(ease, t));
        return true;
    }

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InQuad => t * t,
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
        Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        _ => t,
    };
}

/// <summary>Owns the running tweens and builds the common ones.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> tweens = new();
    private readonly List<Tween> added = new();
    private readonly GameClock clock;
    private readonly Action<Exception, string>? onError;
    private bool walking;

    internal TweenManager(GameClock clock, Action<Exception, string>? onError = null)
    {
        this.clock = clock;
        this.onError = onError;
    }

    public int Count => tweens.Count(t => t.IsRunning) + added.Count(t => t.IsRunning);

    /// <summary>A tween of any value: <paramref name="apply"/> receives the eased progress 0..1.</summary>
    public Tween To(SceneObject? target, float duration, Action<float> apply)
    {
        var t = new Tween(target, duration, apply);
        t.Begin(clock.Time);
        (walking ? added : tweens).Add(t);
        return t;
    }

    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public Tween Move(Transform transform, Vector3 end, float duration)
    {
        var start = transform.Position;
        return To(transform, duration, p => transform.Position = Vector3.Lerp(start, end, p));
    }

    /// <summary>Moves the world height only.</summary>
    public Tween MoveY(Transform transform, float endY, float duration)
    {
        var startY = transform.Position.Y;
        return To(transform, duration, p =>
        {
            var pos = transform.Position;
            transform.Position = new Vector3(pos.X, Lerp(startY, endY, p), pos.Z);
        });
    }

    public Tween Scale(Transform transform, Vector3 end, float duration)
    {
        var start = transform.LocalScale;
        return To(transform, duration, p => transform.LocalScale = Vector3.Lerp(start, end, p));
    }

    /// <summary>Fades the alpha of a sprite renderer.</summary>
    public Tween Fade(SpriteRenderer renderer, float endAlpha, float duration)
    {
        var start = renderer.Color.A;
        return To(renderer, duration, p => renderer.Color = renderer.Color with { A = Lerp(start, endAlpha, p) });
    }

    /// <summary>Fades the alpha of a UI image.</summary>
    public Tween Fade(Image image, float endAlpha, float duration)
    {
        var start = image.Color.A;
        return To(image, duration, p => image.Color = image.Color with { A = Lerp(start, endAlpha, p) });
    }

    public Tween Fade(CanvasGroup group, float endAlpha, float duration)
    {
        var start = group.Alpha;
        return To(group, duration, p => group.Alpha = Lerp(start, endAlpha, p));
    }

    /// <summary>Exactly <paramref name="a"/> at 0 and exactly <paramref name="b"/> at 1, unlike a + (b - a) * p,
    /// which can miss the end by a rounding step.</summary>
    public static float Lerp(float a, float b, float p) => a * (1 - p) + b * p;

    /// <summary>Kills every tween on the target.</summary>
    public void Kill(SceneObject target)
    {
        KillOn(tweens, target);
        KillOn(added, target);

        static void KillOn(List<Tween> list, SceneObject target)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (ReferenceEquals(list[i].Target, target))
                {
                    list[i].Kill();
                }
            }
        }
    }

    /// <summary>Frame step 4.</summary>
    internal void AdvanceAll()
    {
        walking = true;
        try
        {
            foreach (var t in tweens)
            {
                try
                {
                    t.Advance(clock.Time);
                }
                catch (Exception ex) when (onError is not null)
                {
                    // A tween whose step or completion throws ends there.
                    t.Kill();
                    onError(ex, $"tween on {t.Target}");
                }
            }
        }
        finally
        {
            walking = false;
        }
        tweens.RemoveAll(static t => !t.IsRunning);
        for (var i = 0; i < added.Count; i++)
        {
            if (added[i].IsRunning)
            {
                tweens.Add(added[i]);
            }
        }
        added.Clear();
    }

    internal void Clear()
    {
        tweens.Clear();
        added.Clear();
    }
}
