using System.Collections;

namespace Risefall.Platform;

/// <summary>
/// A component with a life: Awake when created (or first activated), Start before its first frame,
/// Update every frame while enabled and active in the hierarchy, FixedUpdate on each physics step,
/// OnDestroy when removed. Routines started on it stop for good when its object is deactivated or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Started { get; set; }
    private List<Routine> ownRoutines = new();

    internal List<Routine> OwnRoutines => ownRoutines;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            if (value && Awoken)
            {
                Engine.BehaviourEnabled();
            }
            if (Awoken && GameObject.ActiveInHierarchy)
            {
                if (value)
                {
                    OnEnable();
                }
                else
                {
                    OnDisable();
                }
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public GameClock Clock => Engine.Clock;

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Starts a routine; its first step runs at once. On an inactive object nothing runs and the
    /// handle answers finished.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle)
    {
        handle?.Stop();
    }

    private protected override void ResetCopyState()
    {
        Started = false;
        ownRoutines = new List<Routine>();
    }
}
