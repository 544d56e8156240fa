using System.Numerics;

namespace Risefall.Platform;

/// <summary>
/// The scene and its frame. One engine runs per process (the game's controllers are statics).
/// The host calls <see cref="RunFrame"/> once per frame; the order of a frame is fixed:
/// 1. sample input (and UI clicks); 2. Start of new behaviours; 3. Update; 4. tweens advance;
/// 5. due routines resume, in start order; 6. fixed steps (FixedUpdate, then physics);
/// 7. drawing (by the host, through <see cref="DrawCallback"/>); 8. end-of-frame routines;
/// 9. deferred destruction.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic]
    private static Engine? current;

    private readonly List<GameObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> destroyComponentQueue = new();
    private readonly List<(GameObject Target, double Due)> delayedDestroys = new();
    private readonly List<Component> pendingAwake = new();
    private readonly Stack<List<Component>> activationLists = new();
    private readonly List<ComponentRegistry> registries = new();
    private readonly Dictionary<Type, ComponentRegistry> registryByType = new();
    private readonly Dictionary<Type, (bool Update, bool FixedUpdate)> hooksByType = new();
    // Behaviours whose type has an Update or FixedUpdate of its own: the others' hooks do nothing, so the
    // frame's walks leave them out.
    private readonly ComponentRegistry<Behaviour> updaters;
    private readonly ComponentRegistry<Behaviour> fixedUpdaters;
    // Behaviours not started yet, in creation order; the started ones leave it after each Start walk.
    private readonly List<Behaviour> unstarted = new();
    // Set when a behaviour may have become ready to start: added, woken, enabled or activated.
    private bool mayStart;
    private int destroyedObjects;
    // Destroyed components still listed: their lists are swept once they are an eighth of them.
    private int destroyedListed;
    private int buildDepth;
    private long sequence;
    private double fixedAccumulator;
    private readonly int cosmeticSeed;

    public Engine(EngineServices services)
    {
        Clock = new GameClock();
        Routines = new RoutineScheduler(Clock);
        Tweens = new TweenManager(Clock, ReportError);
        Physics = new Physics2D(this);
        Input = new InputState();
        Ui = new UiSystem(this);
        Screen = services.Screen ?? new ScreenInfo();
        Audio = services.Audio ?? new RecordingAudioBackend(Clock);
        Settings = services.Settings;
        Log = services.Log;
        App = services.App;
        Random = services.Random;
        Cosmetic = new GameRandom(unchecked((Random.Seed * 31) + 17));
        Deployment = services.Deployment ?? DeploymentSettings.Empty;
        TextMeasure = services.TextMeasure ?? new EstimatedTextMeasure();
        cosmeticSeed = Random.Seed;
        updaters = new ComponentRegistry<Behaviour>(b => HooksOf(b).Update);
        fixedUpdaters = new ComponentRegistry<Behaviour>(b => HooksOf(b).FixedUpdate);
        registries.Add(updaters);
        registries.Add(fixedUpdaters);
        current = this;
    }

    private (bool Update, bool FixedUpdate) HooksOf(Behaviour b)
    {
        var type = b.GetType();
        if (!hooksByType.TryGetValue(type, out var hooks))
        {
            hooks = (Overrides(type, nameof(Behaviour.Update)), Overrides(type, nameof(Behaviour.FixedUpdate)));
            hooksByType.Add(type, hooks);
        }
        return hooks;

        static bool Overrides(Type type, string name) =>
            type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
    }

    /// <summary>The engine of this thread (the one game of the process).</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running.");

    public static bool HasCurrent => current is not null;

    public GameClock Clock { get; }
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public Physics2D Physics { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public ScreenInfo Screen { get; }
    public IAudioBackend Audio { get; set; }
    public SettingsStore Settings { get; }
    public DebugLog Log { get; }
    public AppServices App { get; }
    /// <summary>The launch's random source: it draws each game's seed (so a launch seed replays every game
    /// of the launch); the games' own draws come from their streams.</summary>
    public GameRandom Random { get; }

    /// <summary>The stream of every draw that only changes how things look (textures, flying texts), so that
    /// drawing them or not, at any frame rate, never moves a game's own stream.</summary>
    public GameRandom Cosmetic { get; }

    /// <summary>Keys and addresses of this installation (ad units, links); empty when none is configured.</summary>
    public DeploymentSettings Deployment { get; }
    public ITextMeasure TextMeasure { get; set; }

    /// <summary>Work of the scene's running off the main thread, for a host that waits on it.</summary>
    public OffFrameWork OffFrame { get; } = new();
    public Camera? MainCamera { get; set; }

    /// <summary>The player asked for less motion: clips hold their scale at 1 (no swells), particle bursts
    /// are a third as large, and pictures do not shake. Set from the stored settings.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>False while a record is played only for its outcome (the replayer, the server's check): what is
    /// only seen is left out (particles, the pointer's shape, the buttons' hover, the fade below the board,
    /// the blocks' break effects). Frames, timers and tweens run exactly as with it on, so the game plays the same.</summary>
    public bool Presentation { get; set; } = true;

    /// <summary>Called at frame step 7 by hosts that draw.</summary>
    public Action? DrawCallback { get; set; }

    /// <summary>Set when the game asked to quit.</summary>
    public bool QuitRequested { get; internal set; }

    public IReadOnlyList<GameObject> Objects
    {
        get
        {
            SweepObjects();
            return objects;
        }
    }

    /// <summary>Live objects: created and not yet destroyed.</summary>
    public int LiveObjectCount
    {
        get
        {
            SweepObjects();
            return objects.Count;
        }
    }

    internal long NextSequence() => sequence++;

    internal int CosmeticSeed(long salt) => HashCode.Combine(cosmeticSeed, salt);

    internal void Register(GameObject go) => objects.Add(go);

    /// <summary>A behaviour was enabled: the next Start walk looks again.</summary>
    internal void BehaviourEnabled() => mayStart = true;

    /// <summary>While a build scope is open, Awake is held back until the outermost scope closes.</summary>
    public IDisposable Building()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    private void EndBuild()
    {
        if (--buildDepth > 0)
        {
            return;
        }
        while (pendingAwake.Count > 0)
        {
            var batch = pendingAwake.ToArray();
            pendingAwake.Clear();
            foreach (var c in batch)
            {
                TryAwake(c);
            }
        }
    }

    internal void OnComponentAdded(Component c)
    {
        components.Add(c);
        if (c is Behaviour behaviour)
        {
            unstarted.Add(behaviour);
            mayStart = true;
        }
        for (var i = 0; i < registries.Count; i++)
        {
            registries[i].Offer(c);
        }
        if (buildDepth > 0)
        {
            pendingAwake.Add(c);
        }
        else
        {
            TryAwake(c);
        }
    }

    private void TryAwake(Component c)
    {
        if (c.Awoken || c.IsDestroyed || c.IsDestroyPending || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }
        c.Awoken = true;
        mayStart = true;
        c.Awake();
        if (c is Behaviour b && b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy)
        {
            b.OnEnable();
        }
    }

    internal void OnHierarchyActiveChanged(GameObject root, bool active)
    {
        mayStart |= active;
        // A hook may change activity again before this walk ends: each walk takes a list of its own from the pool.
        var list = activationLists.Count > 0 ? activationLists.Pop() : new List<Component>();
        try
        {
            Collect(root, list);
            Notify(list, active);
        }
        finally
        {
            list.Clear();
            activationLists.Push(list);
        }

        void Notify(List<Component> list, bool active)
        {
            if (active)
            {
                foreach (var c in list)
                {
                    if (!c.Awoken)
                    {
                        if (buildDepth > 0)
                        {
                            pendingAwake.Add(c);
                        }
                        else
                        {
                            TryAwake(c);
                        }
                    }
                    else if (c is Behaviour { Enabled: true } b)
                    {
                        b.OnEnable();
                    }
                }
            }
            else
            {
                foreach (var c in list)
                {
                    if (c is Behaviour b)
                    {
                        RoutineScheduler.StopAllOf(b);
                        if (b.Awoken && b.Enabled)
                        {
                            b.OnDisable();
                        }
                    }
                }
            }
        }

        static void Collect(GameObject go, List<Component> into)
        {
            into.AddRange(go.Components);
            foreach (var child in go.Transform.Children)
            {
                // A child that is itself inactive does not change.
                if (child.GameObject.ActiveSelf)
                {
                    Collect(child.GameObject, into);
                }
            }
        }
    }

    /// <summary>Every live component of a type, in creation order.</summary>
    public IEnumerable<T> AllComponents<T>()
        where T : Component
    {
        var all = ComponentsOf<T>();
        var count = all.Count;
        for (var i = 0; i < count; i++)
        {
            if (!all[i].IsDestroyed)
            {
                yield return all[i];
            }
        }
    }

    /// <summary>The components of a type in creation order, kept up to date as components are added and
    /// destroyed, for walks that run every frame: index it (no enumerator to allocate) and skip
    /// <see cref="Component.IsDestroyed"/> ones, which stay listed for some frames after the one that destroys them.</summary>
    public IReadOnlyList<T> ComponentsOf<T>()
        where T : Component
    {
        if (!registryByType.TryGetValue(typeof(T), out var registry))
        {
            registry = new ComponentRegistry<T>();
            foreach (var c in components)
            {
                registry.Offer(c);
            }
            registries.Add(registry);
            registryByType.Add(typeof(T), registry);
        }
        return ((ComponentRegistry<T>)registry).Items;
    }

    private abstract class ComponentRegistry
    {
        public abstract void Offer(Component c);

        public abstract void RemoveDestroyed();
    }

    private sealed class ComponentRegistry<T> : ComponentRegistry
        where T : Component
    {
        public List<T> Items { get; } = new();
        private readonly Func<T, bool>? accepts;

        public ComponentRegistry(Func<T, bool>? accepts = null) => this.accepts = accepts;

        public override void Offer(Component c)
        {
            if (c is T t && (accepts is null || accepts(t)))
            {
                Items.Add(t);
            }
        }

        public override void RemoveDestroyed() => Items.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Finds an active object by name.</summary>
    public GameObject? Find(string name) =>
        objects.FirstOrDefault(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy);

    /// <summary>Finds an object by name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name) =>
        objects.FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    /// <summary>A deep copy of a live object tree, at the root's world position.</summary>
    public GameObject Instantiate(GameObject original, Vector3? position = null, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(this, original);
        var pos = position ?? original.Transform.Position;
        copy.Transform.SetParent(parent, keepWorld: false);
        copy.Transform.LocalScale = original.Transform.LossyScale;
        copy.Transform.RotationZ = original.Transform.RotationZ;
        copy.Transform.Position = pos;
        return copy;
    }

    /// <summary>Removes the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed || go.IsDestroyPending)
        {
            return;
        }
        go.IsDestroyPending = true;
        destroyQueue.Add(go);
    }

    /// <summary>Removes the object after <paramref name="delay"/> scaled seconds, at the end of that frame.</summary>
    public void Destroy(GameObject? go, float delay)
    {
        if (go is null || go.IsDestroyed)
        {
            return;
        }
        if (delay <= 0)
        {
            Destroy(go);
            return;
        }
        delayedDestroys.Add((go, Clock.Time + delay));
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed || c.IsDestroyPending || c is Transform)
        {
            return;
        }
        c.IsDestroyPending = true;
        destroyComponentQueue.Add(c);
    }

    /// <summary>When set, what the frame takes in place of the host's input (a scripted player's, with what it
    /// lets through of the user's).</summary>
    public Func<FrameInput, FrameInput>? InputFilter { get; set; }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> with the given input.</summary>
    public void RunFrame(double realSeconds, FrameInput input)
    {
        current = this;
        Clock.Advance(realSeconds);
        if (InputFilter is { } filter)
        {
            input = filter(input);
        }

        // 1. input
        Input.Sample(input);
        Ui.ProcessPointer(Input);

        // 2. Start of behaviours that have not started: only when one may have become ready since the last walk
        // (most frames add, wake, enable and activate nothing).
        if (mayStart)
        {
            mayStart = false;
            RunHook(Hook.Start, unstarted);
            unstarted.RemoveAll(static b => b.Started || b.IsDestroyed);
        }

        // 3. Update
        RunHook(Hook.Update, updaters.Items);

        // 4. tweens
        Tweens.AdvanceAll();

        // 5. routines
        Routines.ResumeDue();

        // 6. fixed steps
        fixedAccumulator += Clock.DeltaTime;
        while (fixedAccumulator >= GameClock.FixedStep - GameClock.Epsilon)
        {
            fixedAccumulator -= GameClock.FixedStep;
            RunHook(Hook.FixedUpdate, fixedUpdaters.Items);
            Physics.Step(GameClock.FixedStep);
        }

        // 7. drawing
        DrawCallback?.Invoke();

        // 8. end of frame
        Routines.ResumeEndOfFrame();

        // 9. destruction
        ProcessDestroys();
        Settings.Tick(Clock.RealTime);
    }

    private enum Hook
    {
        Start,
        Update,
        FixedUpdate,
    }

    /// <summary>Calls one hook on the behaviours of its opt-in list, in creation order: Start once on each awake,
    /// active and enabled behaviour that has not started; Update and FixedUpdate on the started ones that
    /// are active and enabled. A hook that throws is reported and the walk goes on.</summary>
    /// <remarks>The lists only grow until the destroy sweep at the end of the frame, so a walk by index up to the
    /// count at its start sees what a copy taken then would, without the copy.</remarks>
    private void RunHook(Hook hook, List<Behaviour> takers)
    {
        var count = takers.Count;
        for (var i = 0; i < count; i++)
        {
            var b = takers[i];
            var due = hook == Hook.Start ? !b.Started && b.Awoken && b.IsActiveAndEnabled : b.Started && b.IsActiveAndEnabled;
            if (!due)
            {
                continue;
            }
            try
            {
                switch (hook)
                {
                    case Hook.Start:
                        b.Started = true;
                        b.Start();
                        break;
                    case Hook.Update:
                        b.Update();
                        break;
                    default:
                        b.FixedUpdate();
                        break;
                }
            }
            catch (Exception ex)
            {
                ReportError(ex, $"{b}.{hook}");
            }
        }
    }

    private void ProcessDestroys()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (go, due) = delayedDestroys[i];
            if (go.IsDestroyed)
            {
                delayedDestroys.RemoveAt(i);
            }
            else if (Clock.Time >= due - GameClock.Epsilon)
            {
                delayedDestroys.RemoveAt(i);
                Destroy(go);
            }
        }
        // A destroy hook may destroy more; keep going until the queues are empty.
        while (destroyQueue.Count > 0 || destroyComponentQueue.Count > 0)
        {
            var comps = destroyComponentQueue.ToArray();
            destroyComponentQueue.Clear();
            foreach (var c in comps)
            {
                DestroyComponentNow(c);
            }
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var go in batch)
            {
                DestroyNow(go);
            }
        }
        // As for the components below: the object list is swept once an eighth of it is destroyed, or when it is
        // read from outside (its walks here skip destroyed objects).
        if (destroyedObjects * 8 >= objects.Count)
        {
            SweepObjects();
        }
        // Walks of the components skip destroyed ones, so their sweep can wait until there are enough to be worth
        // one: sweeping every type's list each frame a block goes cost more than the rest of the frame.
        if (destroyedListed == 0 || destroyedListed * 8 < components.Count)
        {
            return;
        }
        destroyedListed = 0;
        if (components.RemoveAll(static c => c.IsDestroyed) > 0)
        {
            for (var i = 0; i < registries.Count; i++)
            {
                registries[i].RemoveDestroyed();
            }
        }
    }

    private void SweepObjects()
    {
        if (destroyedObjects > 0)
        {
            destroyedObjects = 0;
            objects.RemoveAll(static o => o.IsDestroyed);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c is Behaviour b)
        {
            RoutineScheduler.StopAllOf(b);
        }
        if (c.Awoken)
        {
            GuardedOnDestroy(c);
        }
        c.IsDestroyed = true;
        destroyedListed++;
        c.GameObject.RemoveComponentInternal(c);
        Tweens.Kill(c);
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        foreach (var child in go.Transform.Children.ToArray())
        {
            DestroyNow(child.GameObject);
        }
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b)
            {
                RoutineScheduler.StopAllOf(b);
            }
            if (c.Awoken && !c.IsDestroyed)
            {
                GuardedOnDestroy(c);
            }
            c.IsDestroyed = true;
            destroyedListed++;
        }
        go.Transform.DetachFromParentForDestroy();
        go.IsDestroyed = true;
        go.ActiveMayHaveChanged();
        destroyedObjects++;
        Tweens.Kill(go.Transform);
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Exceptions that game code threw inside a frame, counted since start.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>The last of them.</summary>
    public Exception? LastError { get; private set; }

    /// <summary>Notes an exception thrown by a hook, routine, tween or listener: logs it and lets the frame
    /// go on, as the game must not stop for one fault. The headless host turns it back into a failure.</summary>
    internal void ReportError(Exception ex, string where)
    {
        ErrorCount++;
        LastError = ex;
        Log.Error($"{where} threw {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
    }

    private void GuardedOnDestroy(Component c)
    {
        try
        {
            c.OnDestroy();
        }
        catch (Exception ex)
        {
            ReportError(ex, $"{c}.OnDestroy");
        }
    }

    /// <summary>Whether the host's window has the input focus; the headless host always has it.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised with the new state when the window gains or loses the focus, so the game can pause.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Called by the host between frames. Losing the focus also flushes the settings, since a
    /// desktop player may close or kill the game from there.</summary>
    public void NotifyFocusChanged(bool hasFocus)
    {
        if (hasFocus == HasFocus)
        {
            return;
        }
        HasFocus = hasFocus;
        if (!hasFocus)
        {
            Settings.Save();
        }
        FocusChanged?.Invoke(hasFocus);
    }

    /// <summary>Ends the game: stops everything, flushes the settings and resets every static of the game.</summary>
    public void Dispose()
    {
        Routines.Clear();
        Tweens.Clear();
        Settings.Save();
        Settings.Dispose();
        Log.Dispose();
        StaticReset.ResetAll();
        if (current == this)
        {
            current = null;
        }
    }

    private sealed class BuildScope(Engine engine) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (!done)
            {
                done = true;
                engine.EndBuild();
            }
        }
    }
}

/// <summary>What a host hands the engine.</summary>
public sealed record EngineServices
{
    /// <summary>The services every host gives: the store, the log, the app services over them and the seeded
    /// random source; the rest keep their defaults unless set with <c>with</c>.</summary>
    public static EngineServices For(SettingsStore settings, DebugLog log, int seed) => new()
    {
        Settings = settings,
        Log = log,
        App = new AppServices(settings, log),
        Random = new GameRandom(seed),
    };

    public required SettingsStore Settings { get; init; }
    public required DebugLog Log { get; init; }
    public required AppServices App { get; init; }
    public required GameRandom Random { get; init; }
    public IAudioBackend? Audio { get; init; }
    public ScreenInfo? Screen { get; init; }
    public ITextMeasure? TextMeasure { get; init; }
    public DeploymentSettings? Deployment { get; init; }
}
