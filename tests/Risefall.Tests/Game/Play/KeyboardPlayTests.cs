/*
 * Drives the game with key presses on a headless host and checks what the keys do to the focus,
 * the blocks, the boosters and the pause. A test lays out a board drawn as text, taps keys, then
 * reads block positions, the game state, the sounds played or the focus ring. The harness is built
 * anew for every test, since xUnit makes a new instance of the class for each. The controllers are
 * reached through static instances, so the harness has to exist before they are read.
 */
using Risefall.Content.Screens;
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
        // The harness field is initialised before this body runs, so the instance is there. The
        // clip names are what the sound assertions compare with.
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
    /// The last line is row 0: A covers columns 2 to 4 and B 6 to 7 there, with C at 0 to 1 and D
    /// at 4 to 6 in row 1.
    /// </summary>
    private static readonly string[] TwoRows =
    {
        "CC..DDD.",
        "..AAA.BB",
    };

    /// <summary>The ring is drawn over the block: across its left edge it must hold a line at least 3 pixels
    /// wide that stands out from the block at 3:1 or more, on every block colour (a thin white line on a
    /// yellow block did not).</summary>
    [Fact]
    public void TheFocusRingStandsOutOnEveryBlockColour()
    {
        h.LayOut(TwoRows);
        Tap(Key.Down);
        var ring = Keys.focusRing!;
        Assert.True(ring.GameObject.ActiveSelf);
        var image = ring.Sprite!.Image;
        var px = image.Pixels;
        // The middle row, read only up to half the width, crosses the ring's left side and not its
        // right.
        var y = image.Height / 2;
        for (var colour = 0; colour <= Risefall.Content.Art.Palette.BlockColorCount; colour++)
        {
            var rgb = Risefall.Content.Art.Palette.BlockRgb(colour);
            var block = new[] { (rgb >> 16 & 0xFF) / 255.0, (rgb >> 8 & 0xFF) / 255.0, (rgb & 0xFF) / 255.0 };
            var run = 0;
            var longest = 0;
            for (var x = 0; x < image.Width / 2; x++)
            {
                // Four bytes to a pixel, with alpha in the last.
                var i = (y * image.Width + x) * 4;
                var a = px[i + 3] / 255.0;
                // Premultiplied pixels over the block.
                var over = new[] { px[i] / 255.0 + (1 - a) * block[0], px[i + 1] / 255.0 + (1 - a) * block[1], px[i + 2] / 255.0 + (1 - a) * block[2] };
                // A pixel below 3:1 resets the run, so only adjacent pixels add up: two, a gap and
                // two more count as 2, not 4.
                run = Contrast(over, block) >= 3 ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }
            Assert.True(longest >= 3, $"colour {colour} ({rgb:X6}): the ring's widest line that stands out is {longest} px");
        }
    }

    /// <summary>
    /// Ratio of the two relative luminances, the lighter on top, so the order of the arguments does
    /// not matter: equal colours give 1, black and white 1.05 / 0.05 = 21.
    /// </summary>
    private static double Contrast(double[] a, double[] b)
    {
        static double Channel(double c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(double[] c) => 0.2126 * Channel(c[0]) + 0.7152 * Channel(c[1]) + 0.0722 * Channel(c[2]);
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void ArrowsAndTabMoveAVisibleFocusBetweenMovableBlocksOnly()
    {
        var b = h.LayOut(BoardText.Marked(TwoRows, 'D', '*'));
        var ring = h.Engine.FindIncludingInactive(BoardScene.KeyboardFocusName)!;
        h.Host.Step();
        Assert.False(ring.ActiveSelf);

        // The first key shows the focus where the play is: the bottom row's leftmost block.
        Tap(Key.Down);
        Assert.Same(b['A'], Keys.Focused);
        Assert.True(ring.ActiveSelf);
        // A block's position is its leftmost cell but the ring's is the block's middle: A starts
        // at 2 and is 3 wide, so 2 + (3 - 1) / 2 = 3.
        Assert.Equal(new Vector3(3, 0, 0), ring.Transform.Position);

        Tap(Key.Up);
        Assert.Same(b['C'], Keys.Focused);
        // Past the top row the play screen's controls above the board take the focus, and give it back.
        Tap(Key.Up);
        Assert.Null(Keys.Focused);
        Assert.False(ring.ActiveSelf);
        Assert.True(ScreenFocus.instance!.OnPlayControls);
        Assert.Contains(ScreenFocus.instance.Focused!.GameObject.Name, new[] { ScreenNames.Pause, ScreenNames.Replay, ScreenNames.Home });
        Tap(Key.Down);
        Assert.False(ScreenFocus.instance.OnPlayControls);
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
        // The press lands in row 5, above both rows, so it touches no block.
        h.Host.Step();
        h.Host.Pointer.Release();
        h.Host.Step();
        Assert.False(ring.ActiveSelf);
        Tap(Key.Tab);
        Assert.True(ring.ActiveSelf);
        // The key that brings the ring back does not also move it: a step on from C would have
        // given A.
        Assert.Same(b['C'], Keys.Focused);
    }

    /// <summary>
    /// A starts at column 2 with one free cell on its right, so it can stand at 0 to 3. Steps past
    /// a limit are not stored up: three Lefts and a Right end at 1, where counting them all would
    /// give 0. Back at column 2 the drop is no move, so it plays "miss" and starts no turn.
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
        Assert.Equal(column, a.Transform.Position.X, 3);
        h.Host.Audio.Clear();

        Tap(Key.Enter);
        // While held, the position is compared to three decimals; once dropped it must be exactly
        // on the column.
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
        // Four steps bring A over the gap at column 4, where its fall completes row 0.
        Tap(Key.Right, Key.Right, Key.Right, Key.Right, Key.Enter);
        Assert.True(h.Host.StepUntil(() => h.Play.currentGameState == GameState.PLAY, 10));
        // Both harnesses read the same static PlayingController.instance, so the key run's results
        // are taken before the second one is created.
        var byKeys = h.Draw();
        var scoreByKeys = h.Play.currentScore;

        using var other = PlayHarness.Create();
        var c = other.LayOut(board);
        other.Slide(c['A'], 4);
        Assert.True(other.Host.StepUntil(() => other.Play.currentGameState == GameState.PLAY, 10));
        // Without names Draw shows every block as '#', so this compares which cells are filled,
        // not which block fills them.
        Assert.Equal(other.Draw(), byKeys);
        Assert.Equal(other.Play.currentScore, scoreByKeys);
        // Guards against both runs agreeing only because neither cleared a row.
        Assert.True(scoreByKeys > 0);
    }

    [Fact]
    public void EnterWithTheHammerSmashesTheFocusedBlockAndLeftRightDoNothing()
    {
        var b = h.LayOut(TwoRows);
        var stock = BoosterController.instance!.hintInfors[0].current;
        Tap(Key.D1);
        Assert.Equal(BoosterType.ONE_BLOCK_DESTROY, BoosterController.instance.boosterType);
        // With the hammer chosen, Right must neither pick A up nor move it from column 2.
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
        Tap(Key.D3, Key.Down, Key.Right, Key.Up, Key.Up);
        h.Host.Step();
        // Held where the pointer is (through the screen and back, so not always to the last bit).
        Assert.Equal(1f, b['A'].Transform.Position.X, 3);
        Assert.Equal(2f, b['A'].Transform.Position.Y, 3);
        Tap(Key.Enter);
        // Read straight after Enter, before further frames let the turn run on.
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
        // Emptied so that the checks below hear only what the pause causes: the block goes back
        // without counting as a drop, so neither drop sound may play.
        h.Host.Audio.Clear();

        Tap(Key.P);
        h.Host.Step(2);
        Assert.True(h.Play.pauseGame);
        Assert.False(Keys.Holding);
        Assert.Null(h.Play.selectedBlock);
        Assert.Equal(new Vector3(2, 0, 0), b['A'].Transform.Position);
        Assert.DoesNotContain("place", h.Host.Audio.Played);
        Assert.DoesNotContain("miss", h.Host.Audio.Played);

        Tap(Key.Space);
        Assert.False(h.Play.pauseGame);
        Assert.Equal(GameState.PLAY, h.Play.currentGameState);
    }
}
