using System.Collections;
using Risefall.Platform;

namespace Risefall.Content.Effects;

/// <summary>Bursts the particle effect on its object a set time after the object is shown (the hammer's
/// impact lands with the strike, not when the hammer appears).</summary>
public sealed class BurstAfter : Behaviour
{
    private RoutineHandle? pending;

    public float Delay { get; set; }

    protected internal override void OnEnable()
    {
        if (pending is not null)
        {
            StopRoutine(pending);
        }
        pending = StartRoutine(Burst());
    }

    private IEnumerator Burst()
    {
        yield return new WaitForSeconds(Delay);
        pending = null;
        GameObject.GetComponent<ParticleEffect>()?.Play();
    }
}
