using System.Numerics;
using Risefall.Game.Play;
using Risefall.Platform;

namespace Risefall.Content.Effects;

/// <summary>Puts its object's picture round the board in play each time the object is shown.</summary>
public sealed class BoardFrameFit : Behaviour
{
    /// <summary>How far the picture stands out beyond the cells, in cells: its rim lies a little outside them.</summary>
    public float Margin { get; set; } = 0.3f;

    protected internal override void OnEnable()
    {
        var w = PlayingController.gridWidth;
        var h = PlayingController.gridHeight;
        Transform.Position = new Vector3((w - 1) / 2f, (h - 1) / 2f, 0);
        if (GameObject.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.DrawSize = new Vector2(w + 2 * Margin, h + 2 * Margin);
        }
    }
}
