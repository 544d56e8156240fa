namespace Risefall.Platform;

/// <summary>
/// Base of everything that lives in the scene. A destroyed object stays a valid C# reference
/// but reads as missing: <see cref="SceneObjectExtensions.Exists"/> answers false.
/// </summary>
public abstract class SceneObject
{
    /// <summary>Set at the end of the frame in which the object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set when Destroy has been asked for; the removal happens at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }
}

public static class SceneObjectExtensions
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this SceneObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}
