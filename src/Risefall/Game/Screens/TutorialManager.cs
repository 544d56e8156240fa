using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>
/// The guide of the first game: outlines the block to move, shows where it must land and moves a hand
/// from the block to the target until a row is cleared. Keeps the listed buttons locked meanwhile.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    public static TutorialManager? instance;

    public GameObject? handObject;
    public Vector3 from;
    public Vector3 to;
    public bool isUpdate;
    public GameObject?[] highLightTutorial8x10 = [];
    public GameObject?[] highLightTutorial10x12 = [];
    public float smoothSpeed = 1f;
    public GridEffect? gridEffect;
    public Vector3 velocity;
    public int countTutorial;
    public BlockObj? blockObj;
    public List<BlockObj> blockObjs = new();
    public List<Vector3> positionTo = new();
    public List<Button> buttonsDisable = new();

    protected internal override void Awake() => instance = this;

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

    public void ActiveHandMove(float waitTime) => UI.Timer.Schedule(this, waitTime, HandStep);

    public void Reset()
    {
        handObject?.SetActive(false);
        isUpdate = false;
        if (blockObj.Exists())
        {
            gridEffect?.HideGrid(blockObj);
        }
    }

    protected internal override void Update()
    {
        if (!isUpdate || handObject is null)
        {
            return;
        }
        if (HasMoved())
        {
            // The move is made: the hand would only point from an empty place while the turn runs.
            handObject.SetActive(false);
            isUpdate = false;
            return;
        }
        var hand = handObject.Transform;
        hand.Position = SmoothDamp(hand.Position, to, ref velocity, smoothSpeed, Clock.DeltaTime);
        if (Vector3.Distance(hand.Position, to) < 0.5f)
        {
            hand.Position = from;
        }
    }

    private void HandStep()
    {
        if (countTutorial >= blockObjs.Count || countTutorial >= positionTo.Count || !blockObjs[countTutorial].Exists())
        {
            return;
        }
        var outlines = PopupController.isBoard8x8 ? highLightTutorial8x10 : highLightTutorial10x12;
        blockObj = blockObjs[countTutorial];
        from = blockObj.Transform.Position + new Vector3(blockObj.blockType * 0.5f, 0, 0);
        to = positionTo[countTutorial];
        blockObj.ActiveOutLineTutorial(true);
        isUpdate = true;
        if (handObject is not null)
        {
            handObject.SetActive(true);
            handObject.Transform.Position = from;
        }
        if (countTutorial < outlines.Length && outlines[countTutorial] is { } outline)
        {
            gridEffect?.ShowGridTutorial(blockObj, outline.Transform.Position);
        }
        countTutorial++;
    }

    private bool HasMoved()
    {
        if (!blockObj.Exists())
        {
            return true;
        }
        var held = Play.PlayingController.instance?.selectedBlock == blockObj.GameObject;
        // The hand starts from the block's place as it was when the step was shown.
        var start = from - new Vector3(blockObj.blockType * 0.5f, 0, 0);
        return !held && Vector3.Distance(blockObj.Transform.Position, start) > 0.01f;
    }

    // Critically damped spring towards the target, as game engines' smooth damp does.
    private static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (Vector3.Dot(target - current, output - target) > 0)
        {
            output = target;
            velocity = dt > 0 ? (output - target) / dt : Vector3.Zero;
        }
        return output;
    }

    [ResetStatics]
    internal static void ResetStatics() => instance = null;
}
