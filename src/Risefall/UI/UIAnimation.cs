/*
 * Moves one property of a UI element from a start value to an end value over a set time. Play
 * looks up the part to write to, optionally reads the start value from the element, and starts the
 * pass at once or through a delay routine. Update then advances elapsedTime while isPlaying is set
 * and sends it through GetLerpT, GetValue and SetValue to the element. At the end of a pass Update
 * either calls Play again for a loop, or removes the component if asked and reports the finish.
 * The factories reuse or add one component per type and mark it for removal at the end.
 */
using System.Collections;
using System.Numerics;
using Risefall.Platform;
using PColor = Risefall.Platform.Color;

namespace Risefall.UI;

/// <summary>
/// Animates one property of the UI element it sits on: anchored x or y, x or y scale, z rotation, width,
/// height, colour or opacity. Set up in the scene, or made from code with the static factories (one
/// component per property then), which leave the caller to call <see cref="Play"/>. Animations sharing an
/// <see cref="id"/> can be started and stopped together.
/// </summary>
public sealed class UIAnimation : Behaviour
{
    /// <summary>
    /// The type decides which fields hold the ends of the pass: Color uses fromColor and toColor,
    /// the others use fromValue and toValue. A new member needs a case in SetFromValue and
    /// SetValue, and in Init and Check if it needs a component other than the transform.
    /// </summary>
    public enum Type
    {
        PositionX = 0,
        PositionY = 1,
        ScaleX = 2,
        ScaleY = 3,
        RotationZ = 4,
        Width = 5,
        Height = 6,
        Color = 7,
        Alpha = 8,
    }

    /// <summary>
    /// Repeat runs the same pass again, while Reverse swaps the two ends after each pass, so 0 to
    /// 10 is followed by 10 to 0. Neither ends by itself: looping skips both destroyOnFinish and
    /// OnAnimationFinished.
    /// </summary>
    public enum LoopType
    {
        None = 0,
        Repeat = 1,
        Reverse = 2,
    }

    public enum Style
    {
        Linear = 0,
        EaseIn = 1,
        EaseOut = 2,
        Custom = 3,
    }

    // A pass ends on the first frame at which its duration is reached: a float sum of frame steps
    // (1/60 added 12 times) falls a hair short of 0.2.
    private const float EndTolerance = 1e-5f;

    public string? id;
    public Type type = Type.PositionX;
    public LoopType loopType = LoopType.None;
    public Style style = Style.Linear;
    public float duration;
    public float startDelay;
    public bool startOnFirstFrame;
    /// <summary>
    /// When set, Play overwrites fromValue or fromColor with what the element shows at that moment,
    /// so a start value assigned earlier is lost.
    /// </summary>
    public bool useCurrentFrom;
    public bool playOnStart;
    public AnimationCurve? animationCurve;
    public float elapsedTime;
    public float fromValue;
    public float toValue;
    public PColor fromColor = PColor.White;
    public PColor toColor = PColor.White;
    public bool isPlaying;
    public bool destroyOnFinish;
    public bool isDestroyed;
    public RectTransform? rectT;
    public IGraphic? graphic;
    public CanvasGroup? canvasGroup;
    /// <summary>
    /// Set when Init had to add the canvas group, so that DestroyAnimation leaves alone a group the
    /// element already had.
    /// </summary>
    public bool canvasGroupAdded;

    /// <summary>Called with the element's object when a pass that does not loop ends.</summary>
    public Action<GameObject>? OnAnimationFinished { get; set; }

    /// <summary>
    /// Play does not set this until its delay has run out, so a first pass still waiting to start
    /// reads as not playing.
    /// </summary>
    public bool IsPlaying => isPlaying;

    protected internal override void Start()
    {
        if (playOnStart)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        if (!isPlaying)
        {
            return;
        }
        elapsedTime += Clock.DeltaTime;
        // Lifting elapsedTime to the full duration makes progress come out as 1, so the last write
        // uses the end of the easing. With a duration of 0.2 and a sum of 0.19999999, the time
        // becomes 0.2 and the test below sees the pass as over.
        if (elapsedTime >= duration - EndTolerance)
        {
            elapsedTime = MathF.Max(elapsedTime, duration);
        }
        UpdateAnimation(elapsedTime);
        if (elapsedTime < duration)
        {
            return;
        }
        // Cleared before Play, which sets it again at once when there is no delay. With a
        // startDelay it stays false, so Update does nothing between two passes of a loop.
        isPlaying = false;
        if (loopType != LoopType.None)
        {
            if (loopType == LoopType.Reverse)
            {
                // The swapped ends must survive the Play below, which would otherwise replace the
                // new start value with one read from the element.
                useCurrentFrom = false;
                Utilities.SwapValue(ref fromValue, ref toValue);
                Utilities.SwapValue(ref fromColor, ref toColor);
            }
            // This is a full Play, so startDelay applies again before each pass. Time beyond the
            // duration is not carried over: with a duration of 0.2 and frames of 0.15, the pass
            // ends at 0.3 and the next one starts from 0.
            Play();
            return;
        }
        // Removal comes before the callback, so a callback that asks a factory for the same type
        // gets a new component instead of this finished one.
        if (destroyOnFinish)
        {
            DestroyAnimation();
        }
        OnAnimationFinished?.Invoke(GameObject);
    }

    /// <summary>Starts a pass: after <see cref="startDelay"/>, from the element's present value when
    /// <see cref="useCurrentFrom"/> is set. Logs and does nothing when the element lacks the part it needs.</summary>
    public void Play()
    {
        // The order matters: Init fills the references, Check confirms them, and SetFromValue then
        // reads through them without null tests of its own for the RectTransform and the graphic.
        Init();
        if (!Check())
        {
            return;
        }
        if (useCurrentFrom)
        {
            SetFromValue();
        }
        // Writes the start value now. Without it the element keeps its old look through the delay
        // and until the next Update, since PlayAnimation writes nothing itself.
        if (startOnFirstFrame)
        {
            UpdateAnimation(0);
        }
        if (startDelay > 0)
        {
            StartRoutine(PlayAnimationAfterDelay(startDelay));
        }
        else
        {
            PlayAnimation();
        }
    }

    /// <summary>Stops the pass; the element keeps its present value.</summary>
    public void Stop() => isPlaying = false;

    /// <summary>
    /// Shows the element as it would be at the given time without touching elapsedTime or
    /// isPlaying. The position, size, colour and opacity types need Init to have run first.
    /// </summary>
    public void UpdateAnimation(float time) => SetValue(GetValue(GetLerpT(time)));

    /// <summary>Removes this component, and the canvas group it added.</summary>
    public void DestroyAnimation()
    {
        // Engine.Destroy is given the component, but the flag is set here at once, so
        // GetUIAnimation passes over it straight away.
        isDestroyed = true;
        isPlaying = false;
        Engine.Destroy(this);
        if (canvasGroupAdded)
        {
            Engine.Destroy(canvasGroup);
        }
    }

    /// <summary>
    /// Scale and rotation have no case because they are written through the object's own Transform.
    /// Running it again on a later Play is harmless to canvasGroupAdded: the group added earlier is
    /// found, and the flag stays true.
    /// </summary>
    public void Init()
    {
        switch (type)
        {
            case Type.PositionX:
            case Type.PositionY:
            case Type.Width:
            case Type.Height:
                rectT = GameObject.GetComponent<RectTransform>();
                break;
            case Type.Color:
                graphic = GameObject.GetComponent<IGraphic>();
                break;
            case Type.Alpha:
                canvasGroup = GameObject.GetComponent<CanvasGroup>();
                if (canvasGroup is null)
                {
                    canvasGroup = GameObject.AddComponent<CanvasGroup>();
                    canvasGroup.BlocksRaycasts = false;
                    canvasGroupAdded = true;
                }
                break;
        }
    }

    /// <summary>Whether the element has what this type animates; logs the missing part when not.</summary>
    public bool Check()
    {
        // Each "when" guard covers its whole line of types, so a type whose part is present falls
        // through to null, as do scale and rotation, which need no extra part.
        string? missing = type switch
        {
            Type.PositionX or Type.PositionY or Type.Width or Type.Height when rectT is null => "RectTransform",
            Type.Color when graphic is null => "Graphic",
            Type.Alpha when canvasGroup is null => "CanvasGroup",
            _ => null,
        };
        if (missing is null)
        {
            return true;
        }
        Engine.Log.Error($"[UIAnimation] Cannot play {type} animation on {GameObject.Name}: missing {missing}");
        return false;
    }

    /// <summary>Takes the start value from the element.</summary>
    public void SetFromValue()
    {
        // Reads the same component of the property that SetValue writes, so the two switches must
        // stay matched.
        var tr = Transform;
        switch (type)
        {
            case Type.PositionX:
                fromValue = rectT!.AnchoredPosition.X;
                break;
            case Type.PositionY:
                fromValue = rectT!.AnchoredPosition.Y;
                break;
            case Type.ScaleX:
                fromValue = tr.LocalScale.X;
                break;
            case Type.ScaleY:
                fromValue = tr.LocalScale.Y;
                break;
            case Type.RotationZ:
                fromValue = tr.LocalRotationZ;
                break;
            case Type.Width:
                fromValue = rectT!.SizeDelta.X;
                break;
            case Type.Height:
                fromValue = rectT!.SizeDelta.Y;
                break;
            case Type.Color:
                fromColor = graphic!.Color;
                break;
            case Type.Alpha:
                fromValue = canvasGroup?.Alpha ?? 1f;
                break;
        }
    }

    /// <summary>Progress of the pass at <paramref name="time"/>, eased.</summary>
    public float GetLerpT(float time)
    {
        // A duration of 0 counts as complete, which avoids dividing by zero and puts the element
        // at its end value on the first update. Times past the end are capped: 0.5 of a duration
        // of 0.4 gives 1.
        var t = duration == 0 ? 1f : MathF.Min(time, duration) / duration;
        // At a quarter of the way, t = 0.25, EaseIn gives 0.015625 and EaseOut gives 0.578125.
        // Custom without a curve falls back to linear.
        return style switch
        {
            Style.EaseIn => Utilities.EaseIn(t),
            Style.EaseOut => Utilities.EaseOut(t),
            Style.Custom => animationCurve?.Evaluate(t) ?? t,
            _ => t,
        };
    }

    /// <summary>The value at progress <paramref name="t"/>: a colour (clamped) or a number (a custom curve may overshoot).</summary>
    public object GetValue(float t)
    {
        // The result is a boxed PColor for Color and a boxed float otherwise, and SetValue casts
        // by the same type field, so changing what is returned here breaks those casts.
        if (type == Type.Color)
        {
            return PColor.Lerp(fromColor, toColor, Math.Clamp(t, 0f, 1f));
        }
        // From 100 to 50, progress 0.5 gives 75, and a custom curve that reaches 1.1 gives 45,
        // beyond the end value.
        return fromValue + (toValue - fromValue) * t;
    }

    /// <summary>Writes one component of the property and keeps the others.</summary>
    public void SetValue(object value)
    {
        var tr = Transform;
        // The guarded cases skip the write silently when their part is missing, while Alpha logs
        // an error instead. This matters to callers that reach here through UpdateAnimation
        // without Init and Check.
        switch (type)
        {
            case Type.PositionX when rectT is not null:
                rectT.AnchoredPosition = rectT.AnchoredPosition with { X = (float)value };
                break;
            case Type.PositionY when rectT is not null:
                rectT.AnchoredPosition = rectT.AnchoredPosition with { Y = (float)value };
                break;
            case Type.ScaleX:
                tr.LocalScale = tr.LocalScale with { X = (float)value };
                break;
            case Type.ScaleY:
                tr.LocalScale = tr.LocalScale with { Y = (float)value };
                break;
            case Type.RotationZ:
                tr.LocalRotationZ = (float)value;
                break;
            case Type.Width when rectT is not null:
                rectT.SizeDelta = rectT.SizeDelta with { X = (float)value };
                break;
            case Type.Height when rectT is not null:
                rectT.SizeDelta = rectT.SizeDelta with { Y = (float)value };
                break;
            case Type.Color when graphic is not null:
                graphic.Color = (PColor)value;
                break;
            case Type.Alpha:
                if (canvasGroup is null)
                {
                    Engine.Log.Error("Canvas Group Null: " + GameObject.Name);
                    break;
                }
                canvasGroup.Alpha = (float)value;
                break;
        }
    }

    /// <summary>
    /// The start value has already been read by Play before this wait, so changes to the element
    /// during the delay do not alter where the pass starts.
    /// </summary>
    public IEnumerator PlayAnimationAfterDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        PlayAnimation();
    }

    /// <summary>
    /// Also restarts a running pass from time 0. The first value is written by the next Update,
    /// after that frame's time has been added.
    /// </summary>
    public void PlayAnimation()
    {
        elapsedTime = 0;
        isPlaying = true;
    }

    // ----- By group id -----

    public static void PlayAllById(GameObject target, string animationId)
    {
        // Walks a separate list because Play may add a CanvasGroup to the same object, which would
        // change its components during the loop.
        foreach (var a in GetAnimationsById(target, animationId))
        {
            a.Play();
        }
    }

    public static void StopAllById(GameObject target, string animationId)
    {
        foreach (var a in GetAnimationsById(target, animationId))
        {
            a.isPlaying = false;
        }
    }

    /// <summary>
    /// Finds the first match whether it is playing or not, and null when there is none.
    /// </summary>
    public static UIAnimation? GetAnimation(GameObject target, Type animType)
    {
        foreach (var c in target.Components)
        {
            if (c is UIAnimation a && !a.IsDestroyed && a.type == animType)
            {
                return a;
            }
        }
        return null;
    }

    /// <summary>
    /// Looks at the components of the target itself, not at its children. With no match the list is
    /// empty, so starting or stopping an unknown id does nothing.
    /// </summary>
    public static List<UIAnimation> GetAnimationsById(GameObject target, string id)
    {
        var list = new List<UIAnimation>();
        foreach (var c in target.Components)
        {
            if (c is UIAnimation a && !a.IsDestroyed && a.id == id)
            {
                list.Add(a);
            }
        }
        return list;
    }

    public static void DestroyAllAnimations(GameObject target)
    {
        // Loops over a copy, so destroying components cannot disturb the walk.
        foreach (var c in target.Components.ToArray())
        {
            if (c is UIAnimation a && !a.IsDestroyed)
            {
                a.DestroyAnimation();
            }
        }
    }

    // ----- Factories: none of them starts the animation -----

    public static UIAnimation PositionX(RectTransform rectT, float to, float duration) => To(Type.PositionX, rectT.GameObject, to, duration);

    /// <summary>
    /// The form with a from value starts there; the shorter form reads the element's present value
    /// when Play is called, not when the factory is. The other factories follow the same pattern.
    /// </summary>
    public static UIAnimation PositionX(RectTransform rectT, float from, float to, float duration) => FromTo(Type.PositionX, rectT.GameObject, from, to, duration);

    public static UIAnimation PositionY(RectTransform rectT, float to, float duration) => To(Type.PositionY, rectT.GameObject, to, duration);

    public static UIAnimation PositionY(RectTransform rectT, float from, float to, float duration) => FromTo(Type.PositionY, rectT.GameObject, from, to, duration);

    public static UIAnimation ScaleX(RectTransform rectT, float to, float duration) => To(Type.ScaleX, rectT.GameObject, to, duration);

    public static UIAnimation ScaleX(RectTransform rectT, float from, float to, float duration) => FromTo(Type.ScaleX, rectT.GameObject, from, to, duration);

    public static UIAnimation ScaleY(RectTransform rectT, float to, float duration) => To(Type.ScaleY, rectT.GameObject, to, duration);

    public static UIAnimation ScaleY(RectTransform rectT, float from, float to, float duration) => FromTo(Type.ScaleY, rectT.GameObject, from, to, duration);

    public static UIAnimation RotationZ(RectTransform rectT, float to, float duration) => To(Type.RotationZ, rectT.GameObject, to, duration);

    public static UIAnimation RotationZ(RectTransform rectT, float from, float to, float duration) => FromTo(Type.RotationZ, rectT.GameObject, from, to, duration);

    public static UIAnimation Width(RectTransform rectT, float to, float duration) => To(Type.Width, rectT.GameObject, to, duration);

    public static UIAnimation Width(RectTransform rectT, float from, float to, float duration) => FromTo(Type.Width, rectT.GameObject, from, to, duration);

    public static UIAnimation Height(RectTransform rectT, float to, float duration) => To(Type.Height, rectT.GameObject, to, duration);

    public static UIAnimation Height(RectTransform rectT, float from, float to, float duration) => FromTo(Type.Height, rectT.GameObject, from, to, duration);

    public static UIAnimation Alpha(GameObject element, float to, float duration) => To(Type.Alpha, element, to, duration);

    public static UIAnimation Alpha(GameObject element, float from, float to, float duration) => FromTo(Type.Alpha, element, from, to, duration);

    /// <summary>
    /// The white passed here is a filler that is never stored, because the start colour is taken
    /// from the graphic in Play. Inside this class the name Color means these methods, hence the
    /// alias PColor for the platform's type.
    /// </summary>
    public static UIAnimation Color(IGraphic graphic, PColor to, float duration) =>
        CreateColorAnimation(graphic.GameObject, true, PColor.White, to, duration);

    public static UIAnimation Color(IGraphic graphic, PColor from, PColor to, float duration) =>
        CreateColorAnimation(graphic.GameObject, false, from, to, duration);

    /// <summary>Any type but <see cref="Type.Color"/>; the start value is read from the element when
    /// <paramref name="useCurrentFrom"/> is set.</summary>
    public static UIAnimation CreateAnimation(Type type, GameObject element, bool useCurrentFrom, float from, float to, float duration)
    {
        // With useCurrentFrom set, the from argument is ignored and fromValue keeps its earlier
        // content until Play reads the element.
        var a = CreateUIAnimation(element, type, duration, useCurrentFrom);
        if (!useCurrentFrom)
        {
            a.fromValue = from;
        }
        a.toValue = to;
        return a;
    }

    public static UIAnimation CreateColorAnimation(GameObject element, bool useCurrentFrom, PColor from, PColor to, float duration)
    {
        var a = CreateUIAnimation(element, Type.Color, duration, useCurrentFrom);
        if (!useCurrentFrom)
        {
            a.fromColor = from;
        }
        a.toColor = to;
        return a;
    }

    public static UIAnimation CreateUIAnimation(GameObject element, Type type, float duration, bool useCurrentFrom)
    {
        // A reused component keeps its other settings, such as style, loopType, startDelay and
        // OnAnimationFinished. If it is in the middle of a pass, the new duration and end value
        // act on that pass from the next Update, and elapsedTime restarts only with Play.
        var a = GetUIAnimation(element, type);
        a.duration = duration;
        a.useCurrentFrom = useCurrentFrom;
        // A component from a factory removes itself after a pass that does not loop, so callers
        // should not keep it for a second use.
        a.destroyOnFinish = true;
        return a;
    }

    /// <summary>The element's live animation of this type, or a new one with default settings.</summary>
    public static UIAnimation GetUIAnimation(GameObject element, Type type)
    {
        // Reuse keeps two components from writing the same property in the same frame. Those
        // already being destroyed are passed over, as they would vanish together with the new
        // settings.
        foreach (var c in element.Components)
        {
            if (c is UIAnimation a && a.Exists() && !a.IsDestroyPending && !a.isDestroyed && a.type == type)
            {
                return a;
            }
        }
        var made = element.AddComponent<UIAnimation>();
        made.type = type;
        return made;
    }

    private static UIAnimation To(Type type, GameObject element, float to, float duration) =>
        CreateAnimation(type, element, true, 0, to, duration);

    private static UIAnimation FromTo(Type type, GameObject element, float from, float to, float duration) =>
        CreateAnimation(type, element, false, from, to, duration);
}
