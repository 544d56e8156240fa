namespace Risefall.Platform;

/// <summary>Something attached to a <see cref="GameObject"/>. Components without hooks are plain data
/// that the host reads (renderers, labels, colliders).</summary>
public abstract class Component : SceneObject
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;

    /// <summary>Creation order across the whole engine; updates run in this order.</summary>
    public long Sequence { get; private set; }

    internal bool Awoken { get; set; }

    internal virtual void Attach(GameObject owner, long sequence)
    {
        gameObject = owner;
        Sequence = sequence;
    }

    /// <summary>Called once, when the component first finds its object active.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called once when the component is destroyed (with its object or alone).</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called on the copy right after a deep copy, with every reference into the copied tree remapped.</summary>
    protected internal virtual void OnCopied()
    {
    }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    internal void ResetForCopy()
    {
        gameObject = null;
        Awoken = false;
        IsDestroyed = false;
        IsDestroyPending = false;
        ResetCopyState();
    }

    /// <summary>Clears per-instance runtime state on a fresh copy (running routines and the like).</summary>
    private protected virtual void ResetCopyState()
    {
    }

    public override string ToString() => $"{gameObject?.Name}.{GetType().Name}";
}
