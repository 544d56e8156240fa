namespace Risefall.Platform;

/// <summary>Things a routine can yield. <c>yield return null</c> waits for the next frame;
/// yielding an <see cref="System.Collections.IEnumerator"/> runs it as a nested routine;
/// yielding a <see cref="RoutineHandle"/> waits until that routine ends.</summary>
public abstract class Wait
{
}

/// <summary>Resumes after drawing, at the end of the current frame.</summary>
public sealed class WaitForEndOfFrame : Wait
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame at which the scaled clock has moved on by the given seconds.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes on the first frame at which the real clock has moved on by the given seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes on the first frame at which the predicate holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> predicate) : Wait
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Resumes on the first frame at which the predicate no longer holds.</summary>
public sealed class WaitWhile(Func<bool> predicate) : Wait
{
    public Func<bool> Predicate { get; } = predicate;
}
