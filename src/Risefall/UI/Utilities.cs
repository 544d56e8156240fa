namespace Risefall.UI;

/// <summary>Easing of an animation's progress (0 to 1) and a small swap helper.</summary>
public static class Utilities
{
    /// <summary>Slow start: t³.</summary>
    public static float EaseIn(float t) => t * t * t;

    /// <summary>Slow stop: 1 − (1 − t)³.</summary>
    public static float EaseOut(float t)
    {
        var u = 1 - t;
        return 1 - u * u * u;
    }

    public static void SwapValue<T>(ref T a, ref T b) => (a, b) = (b, a);
}
