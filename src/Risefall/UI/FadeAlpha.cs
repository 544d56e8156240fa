using Risefall.Platform;

namespace Risefall.UI;

/// <summary>Makes its object's sprite pulse: the opacity follows <see cref="fadeCurve"/> over one second,
/// again and again; the colour stays the one the sprite had when the object was made.</summary>
public sealed class FadeAlpha : Behaviour
{
    public AnimationCurve? fadeCurve;
    public SpriteRenderer? spriteRenderer;
    public Color _color = Color.White;
    public float _timer;

    protected internal override void Awake()
    {
        spriteRenderer = GameObject.GetComponent<SpriteRenderer>();
        if (spriteRenderer is not null)
        {
            _color = spriteRenderer.Color;
        }
    }

    protected internal override void Update()
    {
        _timer += Clock.DeltaTime;
        // Sixty frame steps of 1/60 fall a hair short of a second in float.
        if (_timer >= 1f - 1e-5f)
        {
            _timer = 0;
        }
        if (spriteRenderer is null || fadeCurve is null)
        {
            return;
        }
        spriteRenderer.Color = _color.WithAlpha(fadeCurve.Evaluate(_timer));
    }
}
