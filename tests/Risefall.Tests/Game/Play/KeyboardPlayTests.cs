/*
 * Checks that the whole game can be played from the keyboard: moving the focus, holding and
 * sliding a block, dropping it, using boosters and pausing. Taps go through the host to
 * KeyboardPlay, which keeps the focused block and, while one is held, shares selectedBlock with
 * the play controller. Up and Down change the focus unless the move booster is active, Left and
 * Right pick up and slide the focused block, and Enter drops it or uses the hammer. A drop in a
 * new column starts a normal turn, so the tests then wait for PLAY.
 */
using System.Numerics;
using Risefall.Content;
using Risefall.Game.Boosters;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Tests.Fixtures;

namespace Risefall.Tests.Game.Play;

public sealed class KeyboardPlayTests : IDisposable
{
    private readonly PlayHarness h = PlayHarness.Create();

    public KeyboardPlayTests()
    {
        // The clips get names here so that the list of played sounds can tell a real placement
        // from a block dropped back where it was.
        var sound = SoundController.instance!;
        sound.clipBlockMiss = new AudioClip("miss", new short[441]);
        sound.clipBlockPlace = new AudioClip("place", new short[441]);
    }

    public void Dispose() => h.Dispose();

    private KeyboardPlay Keys => KeyboardPlay.instance!;

    private void Tap(params Key[] keys)
    {
        foreach (var key in keys)
        {
            h.Host.TapKey(key);
        }
    }

    /// <summary>
    /// C covers columns 0-1 and D columns 4-6 on row 1; A covers columns 2-4 and B columns 6-7 on
    /// row 0.
    /// </summary>
    private static readonly string[] TwoRows =
    {
        "CC..DDD.",
        "..AAA.BB",
    };

    [Fact]
    public void ArrowsAndTabMoveAVisibleFocusBetweenMovableBlocksOnly()
    {
        // Chaining D makes it immovable, so neither the arrows nor Tab may stop on it.
        var b = h.LayOut(BoardText.Marked(TwoRows, 'D', '*'));
        var ring = h.Engine.FindIncludingInactive(BoardScene.KeyboardFocusName)!;
        h.Host.Step();
        Assert.False(ring.ActiveSelf);

        // The first key shows the focus where the play is: the bottom row's leftmost block.
        Tap(Key.Down);
        Assert.Same(b['A'], Keys.Focused);
        Assert.True(ring.ActiveSelf);
        // The ring sits on the middle of the block: A covers columns 2 to 4, so x is 3, while the
        // block's own position is its leftmost column, 2.
        Assert.Equal(new Vector3(3, 0, 0), ring.Transform.Position);

        // Up from A must reach C because D is chained. A second Up finds no higher row with a
        // movable block and keeps the focus instead of wrapping, unlike Tab.
        Tap(Key.Up);
        Assert.Same(b['C'], Keys.Focused);
        Tap(Key.Up);
        Assert.Same(b['C'], Keys.Focused);
        Tap(Key.Down);
        Assert.Same(b['A'], Keys.Focused);
        // Reading order, skipping the chained block: C, A, B, then round again.
        Tap(Key.Tab);
        Assert.Same(b['B'], Keys.Focused);
        Tap(Key.Tab);
        Assert.Same(b['C'], Keys.Focused);

        // A mouse press hides it until the next key.
        h.Host.Pointer.Press(7, 5);
        h.Host.Step();
        h.Host.Pointer.Release();
        h.Host.Step();
        Assert.False(ring.ActiveSelf);
        // The first key after hiding only brings the ring back: Tab leaves the focus on C rather
        // than moving it on to A.
        Tap(Key.Tab);
        Assert.True(ring.ActiveSelf);
        Assert.Same(b['C'], Keys.Focused);
    }

    /// <summary>
    /// A is three wide and starts at column 2 with columns 0, 1 and 5 free, so it can stand at 0 to
    /// 3. Key presses past a limit are not stored up: Left three times then Right goes 2, 1, 0, 0,
    /// 1. Right then Left ends at the start, which is a miss and begins no turn.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, 3f, "place")]
    [InlineData(new[] { Key.Right, Key.Right, Key.Right, Key.Right }, 3f, "place")]
    [InlineData(new[] { Key.Left, Key.Left }, 0f, "place")]
    [InlineData(new[] { Key.Left, Key.Left, Key.Left, Key.Right }, 1f, "place")]
    [InlineData(new[] { Key.Right, Key.Left }, 2f, "miss")]
    public void LeftAndRightSlideAColumnAtATimeWithinTheDragLimitsAndEnterDrops(Key[] slides, float column, string sound)
    {
        var b = h.LayOut(new[] { "..AAA.BB" });
        var a = b['A'];
        Tap(Key.Down);
        Assert.Same(a, Keys.Focused);
        Tap(slides);
        h.Host.Step();
        Assert.Same(a.GameObject, h.Play.selectedBlock);
        Assert.True(h.Play.MoveGuide!.GameObject.ActiveSelf);
        // While held, the column is compared to three decimals; after Enter the position must be
        // exact, because the drop snaps the block to its cell.
        Assert.Equal(column, a.Transform.Position.X, 3);
        h.Host.Audio.Clear();

        Tap(Key.Enter);
        Assert.Equal(new Vector3(column, 0, 0), a.Transform.Position);
        Assert.Equal([sound], h.Host.Audio.Played);
        Assert.Null(h.Play.selectedBlock);
        Assert.False(Keys.Holding);
        Assert.Equal(sound == "place" ? GameState.WATING : GameState.PLAY, h.Play.currentGameState);
    }

    [Fact]
    public void AMoveByKeysRunsTheSameTurnAsTheSameMoveByThePointer()
    {
        string[] board = { "A.......", "BBBB.CCC" };
        var b = h.LayOut(board);
        Tap(Key.Down, Key.Up);
        Assert.Same(b['A'], Keys.Focused);
        Tap(Key.Right, Key.Right, Key.Right, Key.Right, Key.Enter);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 10));
        // The key run's results are read before the second harness is created, since the game
        // reaches its controllers through static instances that another game may replace.
        var byKeys = h.Draw();
        var scoreByKeys = h.Play.currentScore;

        using var other = PlayHarness.Create();
        var c = other.LayOut(board);
        other.Slide(c['A'], 4);
        Assert.True(other.Host.StepUntil(() => other.Play.currentGameState == GameState.PLAY, 10));
        Assert.Equal(other.Draw(), byKeys);
        Assert.Equal(other.Play.currentScore, scoreByKeys);
        // Guards against both runs agreeing only because neither did anything: A must have fallen
        // into column 4 and cleared the row.
        Assert.True(scoreByKeys > 0);
    }

    [Fact]
    public void EnterWithTheHammerSmashesTheFocusedBlockAndLeftRightDoNothing()
    {
        var b = h.LayOut(TwoRows);
        var stock = BoosterController.instance!.hintInfors[0].current;
        Tap(Key.D1);
        Assert.Equal(BoosterType.ONE_BLOCK_DESTROY, BoosterController.instance.boosterType);
        // With the hammer active, Right must not pick the block up, so A stays at column 2 and
        // only the focus matters when Enter is pressed.
        Tap(Key.Down, Key.Right);
        Assert.Null(h.Play.selectedBlock);
        Assert.Equal(2f, b['A'].Transform.Position.X);

        Tap(Key.Enter);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 10));
        Assert.True(b['A'].Destroy);
        Assert.False(b['B'].Destroy);
        Assert.Equal(stock - 1, BoosterController.instance.hintInfors[0].current);
    }

    [Fact]
    public void WithTheMoveBoosterUpAndDownCarryTheHeldBlockBetweenRows()
    {
        var b = h.LayOut(new[] { "........", "........", "AA.BBBBB" });
        // D3 picks the move booster and Down focuses A. Right picks A up and moves it to column 1,
        // and from then on each Up lifts the held block one row instead of changing the focus.
        Tap(Key.D3, Key.Down, Key.Right, Key.Up, Key.Up);
        h.Host.Step();
        // Held where the pointer is (through the screen and back, so not always to the last bit).
        Assert.Equal(1f, b['A'].Transform.Position.X, 3);
        Assert.Equal(2f, b['A'].Transform.Position.Y, 3);
        Tap(Key.Enter);
        Assert.Equal(new Vector3(1, 2, 0), b['A'].Transform.Position);
        Assert.Equal(BoosterType.NONE, BoosterController.instance!.boosterType);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 10));
    }

    [Fact]
    public void PausingWhileABlockIsHeldByKeysPutsItBackUnmoved()
    {
        var b = h.LayOut(new[] { "..AAA.BB" });
        Tap(Key.Down, Key.Right);
        h.Host.Step();
        Assert.Equal(3f, b['A'].Transform.Position.X, 3);
        // Forgetting the earlier sounds means the checks below cover only what the pause does.
        // Putting the block back must count neither as a placement nor as a miss.
        h.Host.Audio.Clear();

        Tap(Key.P);
        h.Host.Step(2);
        Assert.True(h.Play.pauseGame);
        Assert.False(Keys.Holding);
        Assert.Null(h.Play.selectedBlock);
        Assert.Equal(new Vector3(2, 0, 0), b['A'].Transform.Position);
        Assert.DoesNotContain("place", h.Host.Audio.Played);
        Assert.DoesNotContain("miss", h.Host.Audio.Played);

        // Closing the pause leads straight to PLAY, which shows that the cancelled move left no
        // turn behind.
        Tap(Key.Space);
        Assert.False(h.Play.pauseGame);
        Assert.Equal(GameState.PLAY, h.Play.currentGameState);
    }
}
