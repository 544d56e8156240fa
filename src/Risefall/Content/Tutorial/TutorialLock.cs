using Risefall.Game.Blocks;
using Risefall.Platform;

namespace Risefall.Content.Tutorial;

/// <summary>Keeps a control from taking clicks while the tutorial runs, through a canvas group on its own
/// object, so the control's own interactable state (the replay control's 5-second lock) is never touched.</summary>
public sealed class TutorialLock : Behaviour
{
    public CanvasGroup? group;

    protected internal override void Start() => Apply();

    protected internal override void Update() => Apply();

    private void Apply()
    {
        if (group is not null)
        {
            group.Interactable = BlockController.instance is not { tutorial: true };
        }
    }
}
