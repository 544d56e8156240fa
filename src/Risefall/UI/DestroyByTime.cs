using Risefall.Platform;

namespace Risefall.UI;

/// <summary>Removes its object <see cref="destroyTime"/> seconds after its first frame, or, with
/// <see cref="hideObject"/>, hides it each time it has been shown that long (counted in physics steps).</summary>
public sealed class DestroyByTime : Behaviour
{
    public bool hideObject;
    public float destroyTime = 3;
    public float elapsedTime;

    public void SetTime(float destroyTime) => this.destroyTime = destroyTime;

    protected internal override void Start()
    {
        if (!hideObject)
        {
            Engine.Destroy(GameObject, destroyTime);
        }
    }

    protected internal override void FixedUpdate()
    {
        if (!hideObject)
        {
            return;
        }
        elapsedTime += GameClock.FixedStep;
        if (elapsedTime >= destroyTime - 1e-5f)
        {
            GameObject.SetActive(false);
            elapsedTime = 0;
        }
    }
}
