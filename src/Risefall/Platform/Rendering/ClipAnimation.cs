using System.Numerics;

namespace Risefall.Platform;

/// <summary>Keyframed curves over the local position, scale, rotation and alpha of one object.
/// A curve left unset leaves that property alone. On a UI element the position curves move its
/// anchored position, in canvas units.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    public string Name { get; }
    public float Length { get; }
    public AnimationCurve? PositionX { get; init; }
    public AnimationCurve? PositionY { get; init; }
    public AnimationCurve? Scale { get; init; }
    public AnimationCurve? RotationZ { get; init; }
    public AnimationCurve? Alpha { get; init; }
    public bool Loop { get; init; }

    /// <summary>Hide the object when the clip ends.</summary>
    public bool HideAtEnd { get; init; }
}

/// <summary>Plays animation clips on its object, on scaled time. Alpha goes to the object's sprite renderer,
/// UI image, text label or canvas group, whichever it has.</summary>
public sealed class ClipAnimator : Behaviour
{
    private AnimationClip? playing;

    // In double, so that a clip ends on the first frame at which its length is reached: a float sum of
    // frame times falls short of a whole number of frames.
    private double time;

    public List<AnimationClip> Clips { get; set; } = new();
    public bool PlayOnEnable { get; set; } = true;
    public bool IsPlaying => playing is not null;
    public AnimationClip? Current => playing;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <summary>Plays the default (first) clip from its start.</summary>
    public void Play() => Play(Clips.Count > 0 ? Clips[0] : null);

    public void Play(string name) => Play(Clips.FirstOrDefault(c => c.Name == name));

    private void Play(AnimationClip? clip)
    {
        playing = clip;
        time = 0;
        if (clip is not null)
        {
            Apply(clip, 0);
        }
    }

    public void Stop() => playing = null;

    protected internal override void Update()
    {
        if (playing is null)
        {
            return;
        }
        time += Clock.DeltaTime;
        if (time >= playing.Length)
        {
            if (playing.Loop && playing.Length > 0)
            {
                time %= playing.Length;
            }
            else
            {
                var ended = playing;
                Apply(ended, ended.Length);
                playing = null;
                if (ended.HideAtEnd)
                {
                    GameObject.SetActive(false);
                }
                return;
            }
        }
        Apply(playing, (float)time);
    }

    private void Apply(AnimationClip clip, float t)
    {
        var tr = Transform;
        if ((clip.PositionX is not null || clip.PositionY is not null) && GameObject.GetComponent<RectTransform>() is { } rect)
        {
            // A UI element is placed by its rectangle, not by its transform.
            var a = rect.AnchoredPosition;
            rect.AnchoredPosition = new Vector2(clip.PositionX?.Evaluate(t) ?? a.X, clip.PositionY?.Evaluate(t) ?? a.Y);
        }
        else if (clip.PositionX is not null || clip.PositionY is not null)
        {
            var p = tr.LocalPosition;
            tr.LocalPosition = new Vector3(clip.PositionX?.Evaluate(t) ?? p.X, clip.PositionY?.Evaluate(t) ?? p.Y, p.Z);
        }
        if (clip.Scale is not null)
        {
            var s = Engine.ReducedMotion ? 1f : clip.Scale.Evaluate(t);
            tr.LocalScale = new Vector3(s, s, 1);
        }
        if (clip.RotationZ is not null)
        {
            tr.LocalRotationZ = clip.RotationZ.Evaluate(t);
        }
        if (clip.Alpha is not null)
        {
            var a = clip.Alpha.Evaluate(t);
            if (GameObject.GetComponent<SpriteRenderer>() is { } sr)
            {
                sr.Color = sr.Color.WithAlpha(a);
            }
            else if (GameObject.GetComponent<Image>() is { } img)
            {
                img.Color = img.Color.WithAlpha(a);
            }
            else if (GameObject.GetComponent<TextLabel>() is { } label)
            {
                label.Color = label.Color.WithAlpha(a);
            }
            else if (GameObject.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = a;
            }
        }
    }
}
