namespace Risefall.Platform;

/// <summary>A node of the scene: a name, a tag, an activation flag, a transform and components.</summary>
public sealed class GameObject : SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    // ActiveInHierarchy, kept until this object, a parent or its own destruction changes it: the frame's walks
    // ask it of every behaviour.
    private bool activeKnown;
    private bool activeInHierarchy;

    /// <summary>Creates an object in the engine that is current on this thread.</summary>
    public GameObject(string name = "GameObject")
        : this(Engine.Current, name)
    {
    }

    public GameObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this, engine.NextSequence());
        components.Add(Transform);
        engine.Register(this);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer (0 to 31), used by ray-cast layer masks.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (!activeKnown)
            {
                activeInHierarchy = activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
                activeKnown = true;
            }
            return activeInHierarchy;
        }
    }

    /// <summary>This object's activation, parent or life changed: its own and its children's kept
    /// ActiveInHierarchy are worked out again when next asked (nothing outside this subtree depends on it).</summary>
    internal void ActiveMayHaveChanged()
    {
        activeKnown = false;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.ActiveMayHaveChanged();
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        var before = ActiveInHierarchy;
        activeSelf = value;
        ActiveMayHaveChanged();
        var after = ActiveInHierarchy;
        if (before != after)
        {
            Engine.OnHierarchyActiveChanged(this, after);
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Adds a component built elsewhere (used by copies). Awake runs at once when the object is
    /// active and no build is under way; otherwise when the build ends or the object first becomes active.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        component.Attach(this, Engine.NextSequence());
        components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Searches this object, then its children depth first. Inactive children are included only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.ActiveInHierarchy)
            {
                return;
            }
            foreach (var c in go.components)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    into.Add(t);
                }
            }
            foreach (var child in go.Transform.Children)
            {
                Collect(child.GameObject, into, inactive);
            }
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;
}
