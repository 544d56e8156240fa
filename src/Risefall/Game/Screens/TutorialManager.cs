using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>The tutorial hand guide.</summary>
public class TutorialManager : Behaviour
{
    public static TutorialManager? instance;

    public List<BlockObj> blockObjs = new();
    public List<Vector3> positionTo = new();
    public List<Button> buttonsDisable = new();

    protected internal override void Awake() => instance = this;

    /// <summary>Makes the controls that the tutorial locks usable or not.</summary>
    public void VisibleButton(bool visible)
    {
        foreach (var button in buttonsDisable)
        {
            if (button.Exists())
            {
                button.Interactable = visible;
            }
        }
    }

    [ResetStatics]
    internal static void ResetStatics() => instance = null;
}
