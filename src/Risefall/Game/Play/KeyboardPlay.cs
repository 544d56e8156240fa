using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Game.Play;

/// <summary>
/// Plays the board without a mouse. Up and Down move a visible focus to the nearest movable block of the
/// row above or below, Tab to the next one in reading order; Left and Right slide the focused block a
/// column at a time and Enter lets it go; with the move booster Up and Down also carry it between rows, and
/// with a destroy booster Enter taps the focused block. It acts only by steering the pointer for the frame
/// (<see cref="InputState.SteerPointer"/>), so every press, slide, limit and release is the drag input's
/// own. The keys are the actions of <see cref="Controls"/> (as bound, or the pad's). Past the top or bottom
/// row the focus goes to the play screen's controls (<see cref="ScreenFocus"/>). It must update before
/// <see cref="PlayingController"/>, so it is made before it.
/// </summary>
public sealed class KeyboardPlay : Behaviour
{
    public static KeyboardPlay? instance;

    /// <summary>The ring drawn round the focused block.</summary>
    public SpriteRenderer? focusRing;

    private BlockObj? focused;
    private bool shown;
    private bool holding;
    private int pendingSlide;
    private Vector3 pointer;

    public BlockObj? Focused => shown ? focused : null;

    /// <summary>A block picked up by the keyboard is held.</summary>
    public bool Holding => holding;

    [ResetStatics]
    internal static void ResetStatics() => instance = null;

    protected internal override void Awake() => instance = this;

    protected internal override void Update()
    {
        var play = PlayingController.instance;
        var input = Engine.Input;
        var camera = Engine.MainCamera;
        if (play is null || camera is null)
        {
            return;
        }
        if (holding)
        {
            Hold(play, input, camera);
        }
        else
        {
            if (input.PointerPressed)
            {
                // The mouse is back in charge; the focus shows again on the next key.
                shown = false;
            }
            Choose(play, input, camera);
        }
        ShowRing();
    }

    private void Choose(PlayingController play, InputState input, Camera camera)
    {
        var inGame = play.currentGameState is GameState.PLAY or GameState.WATING;
        if (!inGame || play.blockDrag || play.pauseGame || ScreenFocus.instance is { OnPlayControls: true })
        {
            return;
        }
        var up = Controls.IsPressed(GameAction.Up);
        var down = Controls.IsPressed(GameAction.Down);
        var tab = Controls.IsPressed(GameAction.Next);
        var left = Controls.IsPressed(GameAction.Left);
        var right = Controls.IsPressed(GameAction.Right);
        var enter = Controls.IsPressed(GameAction.Confirm);
        if (!(up || down || tab || left || right || enter))
        {
            return;
        }
        var movable = Movable();
        if (!IsMovable(focused) || !shown)
        {
            // The first key only shows where the focus is.
            focused = IsMovable(focused) ? focused : Nearest(movable, focused);
            shown = focused is not null;
            return;
        }
        if (up || down)
        {
            var next = NextRow(movable, focused!, up ? 1 : -1);
            if (next is null && ScreenFocus.instance is { } screenFocus && screenFocus.EnterFromBoard(camera.WorldToScreenPoint(Grip(focused!)), up))
            {
                // Past the top or bottom row: the play screen's controls have the focus now.
                shown = false;
                return;
            }
            focused = next ?? focused;
            return;
        }
        if (tab)
        {
            var i = movable.IndexOf(focused!);
            focused = movable[(i + 1) % movable.Count];
            return;
        }
        if (play.currentGameState != GameState.PLAY)
        {
            return;
        }
        var booster = BoosterController.instance?.boosterType ?? BoosterType.NONE;
        var grip = Grip(focused!);
        var screen = camera.WorldToScreenPoint(grip);
        if (enter && booster is BoosterType.ONE_BLOCK_DESTROY or BoosterType.ONE_ROW_DESTROY)
        {
            // A tap: down and up in one frame, as a quick click.
            input.SteerPointer(screen, pressed: true, held: true, released: true);
            return;
        }
        if ((left || right) && booster is not (BoosterType.ONE_BLOCK_DESTROY or BoosterType.ONE_ROW_DESTROY))
        {
            input.SteerPointer(screen, pressed: true, held: true, released: false);
            pointer = grip;
            holding = true;
            pendingSlide = right ? 1 : -1;
        }
    }

    /// <summary>The focus comes back to the board from the play screen's controls, on the block it left.</summary>
    public void ShowFocus()
    {
        var movable = Movable();
        focused = IsMovable(focused) ? focused : Nearest(movable, focused);
        shown = focused is not null;
    }

    private void Hold(PlayingController play, InputState input, Camera camera)
    {
        var mine = focused is not null && focused.Exists() && play.selectedBlock == focused.GameObject;
        if (!mine)
        {
            // The press was refused (a chained block) or the drag ended some other way.
            holding = false;
            pendingSlide = 0;
            return;
        }
        var release = Controls.IsPressed(GameAction.Confirm) || play.currentGameState != GameState.PLAY;
        var step = pendingSlide + (Controls.IsPressed(GameAction.Right) ? 1 : 0) - (Controls.IsPressed(GameAction.Left) ? 1 : 0);
        pendingSlide = 0;
        if (step != 0)
        {
            // One column per key, never past the limits, so a key against a wall is not stored up.
            var column = MathF.Round(focused!.Transform.Position.X);
            var target = Math.Clamp(column + step, play.blockMovePointMin, play.blockMovePointMax);
            pointer.X += target - focused.Transform.Position.X;
        }
        if (BoosterController.instance?.boosterType == BoosterType.CUSTOM_MOVE_BLOCK)
        {
            var rise = (Controls.IsPressed(GameAction.Up) ? 1 : 0) - (Controls.IsPressed(GameAction.Down) ? 1 : 0);
            pointer.Y = Math.Clamp(MathF.Round(pointer.Y) + rise, 0, PlayingController.gridHeight - 1);
        }
        var screen = camera.WorldToScreenPoint(pointer);
        input.SteerPointer(screen, pressed: false, held: !release, released: release);
        if (release)
        {
            holding = false;
        }
    }

    private void ShowRing()
    {
        if (focusRing is null)
        {
            return;
        }
        var visible = shown && focused.Exists() && (holding || IsMovable(focused))
            && PlayingController.instance is { pauseGame: false, currentGameState: GameState.PLAY or GameState.WATING };
        focusRing.GameObject.SetActive(visible);
        if (visible)
        {
            var p = focused!.Transform.Position;
            focusRing.Transform.Position = new Vector3(p.X + (focused.blockType - 1) * 0.5f, p.Y, 0);
            focusRing.DrawSize = new Vector2(focused.blockType + 0.2f, 1.2f);
        }
    }

    // The middle of the leftmost cell: always on the block's own box, whatever its width.
    private static Vector3 Grip(BlockObj block) => block.Transform.Position;

    private static bool IsMovable(BlockObj? block) =>
        block.Exists() && !block.Destroy && block.canMoveBlock && !block.hasBlockChain
        && MathF.Round(block.Transform.Position.Y) >= 0;

    /// <summary>The movable blocks of the board in reading order: top row first, left to right.</summary>
    private static List<BlockObj> Movable()
    {
        var list = BlockController.instance?.GetBlockInBoard.Where(IsMovable).ToList() ?? new List<BlockObj>();
        list.Sort((a, b) =>
        {
            var rows = MathF.Round(b.Transform.Position.Y).CompareTo(MathF.Round(a.Transform.Position.Y));
            return rows != 0 ? rows : a.Transform.Position.X.CompareTo(b.Transform.Position.X);
        });
        return list;
    }

    private static BlockObj? Nearest(List<BlockObj> movable, BlockObj? near)
    {
        if (movable.Count == 0)
        {
            return null;
        }
        if (near is null || !near.Exists())
        {
            // The bottom row is where the play is: its leftmost block.
            var bottom = movable.Min(b => MathF.Round(b.Transform.Position.Y));
            return movable.First(b => MathF.Round(b.Transform.Position.Y) == bottom);
        }
        var from = Centre(near);
        return movable.MinBy(b => Vector2.DistanceSquared(Centre(b), from));
    }

    /// <summary>The block of the nearest row above (direction 1) or below (-1) that is closest across.</summary>
    private static BlockObj? NextRow(List<BlockObj> movable, BlockObj from, int direction)
    {
        var row = MathF.Round(from.Transform.Position.Y);
        var rows = movable.Select(b => MathF.Round(b.Transform.Position.Y)).Where(r => (r - row) * direction > 0).ToList();
        if (rows.Count == 0)
        {
            return null;
        }
        var next = direction > 0 ? rows.Min() : rows.Max();
        var x = Centre(from).X;
        return movable.Where(b => MathF.Round(b.Transform.Position.Y) == next).MinBy(b => MathF.Abs(Centre(b).X - x));
    }

    private static Vector2 Centre(BlockObj b) => new(b.Transform.Position.X + (b.blockType - 1) * 0.5f, b.Transform.Position.Y);
}
