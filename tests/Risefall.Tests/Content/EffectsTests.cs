/*
 * Plays the combo and booster effects in a headless game and checks, frame by frame, when they
 * appear, where they move and when they vanish. Each test triggers an effect through its
 * controller inside a frame, then steps the host by frame counts worked out from the clip lengths
 * in EffectClips. Several tests stop one frame before the expected end, check that the object is
 * still active, then step once more and check that it is gone. The controllers are reached through
 * static instances, while the harness holds the host and engine that drive them.
 */
using System.Numerics;
using Risefall.Content.Art;
using Risefall.Content.Effects;
using Risefall.Game.Boosters;
using Risefall.Platform;
using Risefall.Tests.Game.Play;

namespace Risefall.Tests.Content;

/// <summary>The board effects as the scene builds them: wired to their controllers, showing what they are
/// asked to, and gone again on time.</summary>
public sealed class EffectsTests : IDisposable
{
    private const int Fps = 60;
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each case gets its own
    /// harness, disposed when it ends.
    /// </summary>
    private readonly PlayHarness h = PlayHarness.Create();

    public void Dispose() => h.Dispose();

    private static ComboTextEffect Combo => ComboTextEffect.instance!;

    private static BoosterController Boosters => BoosterController.instance!;

    /// <summary>
    /// Rounds to the nearest frame: 0.12 s is 7.2 frames, so 7. Lengths rounded in parts can differ
    /// by a frame from the same length rounded whole, which matters where a test checks the exact
    /// last frame.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Round(seconds * Fps);

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(50)]
    public void TheBannerShowsThePictureOfTheComboAndARepeatRestartsIt(int combo)
    {
        var banner = Combo.comboxObj!.GameObject;
        Assert.False(banner.ActiveSelf);
        h.InFrame(() => Combo.ShowTextEffect(combo));
        Assert.Same(GameArt.Combo(combo), Combo.effectImage!.Sprite);
        Assert.Same(banner, Combo.effectImage.GameObject);

        // Half-way through, a second clear starts it again from the beginning.
        h.Host.Step(Frames(EffectClips.BannerLength / 2) - 1);
        h.InFrame(() => Combo.ShowTextEffect(combo));
        // By the end of this wait about one and a half clip lengths have passed since the first
        // showing, which would be over by now. A banner that is still up therefore shows that the
        // second call restarted the clip.
        h.Host.Step(Frames(EffectClips.BannerLength) - 1);
        Assert.True(banner.ActiveSelf);
        h.Host.Step();
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void ThePointsShowTheScoreRiseAndGoAtTheEndOfTheirClip()
    {
        var popup = Combo.scoreObj!.GameObject;
        Assert.Same(popup, Combo.scoreText!.GameObject);
        Assert.False(popup.ActiveSelf);
        h.InFrame(() => Combo.ShowScore(120));
        Assert.Equal("120", Combo.scoreText.Text);
        var rect = popup.GetComponent<RectTransform>()!;
        var start = rect.AnchoredPosition.Y;
        h.Host.Step(Frames(EffectClips.ScoreLength / 2));
        Assert.True(rect.AnchoredPosition.Y > start + 20, $"risen from {start} to {rect.AnchoredPosition.Y}");
        // The two half-length waits, less one frame, end just before the clip does. This relies on
        // half the clip rounding to half of its frames.
        h.Host.Step(Frames(EffectClips.ScoreLength / 2) - 1);
        Assert.True(popup.ActiveSelf);
        h.Host.Step();
        Assert.False(popup.ActiveSelf);
    }

    [Fact]
    public void TheFlyingTextIsThrownUpFromItsRowFallsAndIsRemovedAfterItsFlight()
    {
        // The first argument is the row and the second the count, hence the label "4 COMBO" and a
        // start at height 3. Having no canvas, the text lives in the world, so its position is
        // compared in board cells.
        h.InFrame(() => Combo.ShowCombo(3, 4));
        var text = h.Engine.FindIncludingInactive(ComboEffects.FlyingTextName)!;
        var label = text.GetComponentInChildren<TextLabel>()!;
        Assert.Equal("4 COMBO", label.Text);
        Assert.Null(UiSystem.FindCanvas(label.GameObject));
        // Thrown from (3.5, row): the physics steps of its first frame have already lifted it a little.
        Assert.Equal(3.5f, text.Transform.Position.X, 1);
        Assert.InRange(text.Transform.Position.Y, 3f, 3.6f);

        var peak = 3f;
        var frames = 0;
        // Counts frames until the label is switched off, which happens before the text object
        // itself is removed, and keeps the greatest height on the way.
        while (label.GameObject.ActiveSelf)
        {
            h.Host.Step();
            frames++;
            peak = MathF.Max(peak, text.Transform.Position.Y);
        }
        Assert.True(peak > 5, $"peak {peak}");
        Assert.True(text.Transform.Position.Y < 3, "it falls back below its row before it fades out");
        Assert.Equal(Frames(EffectClips.FlyingTextLength), frames);

        // Goes to 2.95 s after the throw, whatever part of that the loop used: had it taken 90
        // frames, or 1.5 s, this would advance 1.45 s. The next 0.1 s crosses the 3 s mark, where
        // the object is destroyed.
        h.Host.Advance(3 - frames / (double)Fps - 0.05);
        Assert.True(text.Exists());
        h.Host.Advance(0.1);
        Assert.False(text.Exists());
    }

    /// <summary>
    /// The counts are of places laid side by side without overlap on 10 columns by 12 rows, with
    /// one cell taken by A. Width 2 fits 5 times in each of 11 rows and 4 times in the 9 free cells
    /// beside A, making 59. Width 5 gives 11 × 2 + 1 = 23, and width 3 still fits 3 times beside A,
    /// so it loses nothing: 36.
    /// </summary>
    [Theory]
    [InlineData(1, 119)]
    [InlineData(2, 59)]
    [InlineData(3, 36)]
    [InlineData(5, 23)]
    public void EveryFreePlaceOfTheLargeBoardGetsAPulsingOutlineOfTheBlocksWidthInTheAllowedColour(int width, int places)
    {
        h.LayOut(new[] { "A........." }, board8x8: false, waiting: "WWWW.XXXXY");
        h.Host.Advance(0.2);
        var block = h.MakeBlock(width, 0, -2.5f);
        h.InFrame(() => Boosters.ShowGrid(block));
        Assert.Equal(places, Boosters.gridsPosition.Count);

        // The outlines come from a pool kept per block width, so inactive leftovers are filtered
        // out. Positions are compared as sets because the order in which places are filled doesn't
        // matter.
        var shown = Pool(width).Where(o => o.ActiveSelf).ToList();
        Assert.Equal(places, shown.Count);
        Assert.Equal(Boosters.gridsPosition.ToHashSet(), shown.Select(o => o.Transform.Position).ToHashSet());
        var outline = shown[0].Transform.GetChild(0);
        var renderer = outline.GameObject.GetComponent<SpriteRenderer>()!;
        Assert.Same(GameArt.LandingOutline, renderer.Sprite);
        Assert.Equal(new Vector2(width, 1), renderer.DrawSize);
        // A place's position is the centre of its leftmost cell, so the outline's centre lies
        // (width - 1) / 2 further right: 0 for width 1, 2 for width 5.
        Assert.Equal(shown[0].Transform.Position.X + (width - 1) / 2f, outline.Position.X, 4);
        var colour = GameArt.AllowedColor;
        // Alpha is left out because the pulse changes it; it is sampled separately below.
        Assert.Equal((colour.R, colour.G, colour.B), (renderer.Color.R, renderer.Color.G, renderer.Color.B));

        // The pulse loops: several beats later it still breathes between dim and bright.
        h.Host.Advance(EffectClips.PulseLength * 3);
        var alphas = new List<float>();
        // Sampling one whole pulse meets both its dimmest and brightest frames, wherever in the
        // beat the sampling starts.
        for (var i = 0; i < Frames(EffectClips.PulseLength); i++)
        {
            h.Host.Step();
            alphas.Add(renderer.Color.A);
        }
        Assert.True(outline.GameObject.GetComponent<ClipAnimator>()!.IsPlaying);
        Assert.InRange(alphas.Min(), 0.3f, 0.6f);
        Assert.InRange(alphas.Max(), 0.95f, 1f);

        h.InFrame(() => Boosters.HideGrid(block));
        Assert.DoesNotContain(Pool(width), o => o.ActiveSelf);
    }

    [Fact]
    public void TheHammerRaisesStrikesTheBlockWithSparksAsItBreaksAndHides()
    {
        var target = new Vector3(2, 3, 0);
        h.InFrame(() => Boosters.EffectOneBlockDestroy(target));
        var hammer = Boosters.hammerObj!;
        var mallet = hammer.Transform.Find(BoosterEffects.MalletName)!;
        Assert.True(hammer.ActiveSelf);

        h.Host.Step(Frames(0.12f));
        Assert.True(mallet.RotationZ < 0, $"raised back at {mallet.RotationZ}");
        var sparks = hammer.GetComponentInChildren<ParticleEffect>()!;
        h.Host.Step(Frames(EffectClips.HammerStrikeTime - 0.12f) - 1);
        Assert.False(sparks.IsPlaying);
        h.Host.Step();
        Assert.True(sparks.IsPlaying, "the sparks fly as the head lands");
        // Finds the head from the mallet's pivot: the upward direction turned by the angle is
        // (-sin, cos), so 0 degrees points straight up and 90 points left. Multiplied by the
        // reach, it must land within 0.2 of a point half a cell right of the target.
        var turn = mallet.RotationZ * MathF.PI / 180;
        var head = mallet.Position + new Vector3(-MathF.Sin(turn), MathF.Cos(turn), 0) * BoosterEffects.MalletReach;
        Assert.True(Vector3.Distance(head, target + new Vector3(0.5f, 0, 0)) < 0.2f, $"head at {head}");

        h.Host.Step(Frames(EffectClips.HammerLength - EffectClips.HammerStrikeTime) - 1);
        Assert.True(hammer.ActiveSelf);
        h.Host.Step();
        Assert.False(hammer.ActiveSelf);
    }

    [Fact]
    public void TheSwordSweepsItsRowFromTheLeftPastTheLargeBoardAndHides()
    {
        h.InFrame(() => Boosters.EffectOneRowDestroy(new Vector3(-5, 4, 0)));
        var sword = Boosters.GetSwordObj!;
        Assert.Same(Boosters.swordObj, sword);
        // The starting position is recorded before any step, so the list holds one entry more than
        // the frames flown; the last check subtracts it.
        var xs = new List<float> { sword.Transform.Position.X };
        while (sword.ActiveSelf)
        {
            Assert.Equal(4, sword.Transform.Position.Y);
            h.Host.Step();
            xs.Add(sword.Transform.Position.X);
        }
        Assert.Equal(-5, xs[0]);
        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second > p.First), "always moving right");
        // Blocks break when the sword comes within 2 cells: it must pass the last column of the large board.
        Assert.True(xs[^1] > 9 + 2, $"ends at {xs[^1]}");
        Assert.Equal(Frames(EffectClips.SwordLength), xs.Count - 1);
    }

    [Fact]
    public void TheRowBoostersSwordBreaksTheBlocksOfItsRowOneAfterAnotherFromTheLeft()
    {
        // Column 3 of row 0 is the left cell of B, so the press picks the row through a block in
        // its middle, yet A must still break first.
        var b = h.LayOut(new[] { "AA.BBB.C" });
        Boosters.boosterType = BoosterType.ONE_ROW_DESTROY;
        h.Host.Pointer.Press(3, 0);
        h.Host.Pointer.Release();
        var cracked = new Dictionary<char, int>();
        for (var frame = 0; frame < Frames(EffectClips.SwordLength) + 2; frame++)
        {
            h.Host.Step();
            foreach (var c in "ABC")
            {
                // Only the first frame in which a block's crack effect plays is kept, since the
                // effect goes on playing in later frames.
                if (!cracked.ContainsKey(c) && b[c].fx_block_crack!.IsPlaying)
                {
                    cracked[c] = frame;
                }
            }
        }
        Assert.Equal("ABC", string.Concat(cracked.OrderBy(p => p.Value).Select(p => p.Key)));
        // The ordering above would also give "ABC" if blocks cracked in the same frame, because
        // they are entered in that order and the sort is stable. The strict comparison rules such
        // ties out.
        Assert.True(cracked['A'] < cracked['B'] && cracked['B'] < cracked['C'], string.Join(", ", cracked));
    }

    [Fact]
    public void TheMoveBoosterFramesTheBoardInPlayWhileItIsSelected()
    {
        h.StartGameAndWait(board8x8: false);
        var frame = Boosters.boardBoosterSelectedBlock!;
        Assert.False(frame.ActiveSelf);
        h.InFrame(() => Boosters.OnEventUseBooster(3));
        Assert.True(frame.ActiveInHierarchy);
        // Cell centres run from 0 to 9 across and 0 to 11 up, so the middle is (4.5, 5.5). The
        // frame must be slightly larger than the 10 by 12 cells it surrounds.
        Assert.Equal(new Vector3(4.5f, 5.5f, 0), frame.Transform.Position);
        var size = frame.GetComponent<SpriteRenderer>()!.DrawSize!.Value;
        Assert.True(size.X > 10 && size.X < 11 && size.Y > 12 && size.Y < 13, $"size {size}");
        h.InFrame(() => Boosters.SetBoosterType(BoosterType.NONE));
        Assert.False(frame.ActiveSelf);
    }

    /// <summary>
    /// Widths other than 1 to 4 fall through to the pool for width 5.
    /// </summary>
    private static List<GameObject> Pool(int width)
    {
        var grid = Boosters.gridEffect!;
        return width switch
        {
            1 => grid.blocksGridType1,
            2 => grid.blocksGridType2,
            3 => grid.blocksGridType3,
            4 => grid.blocksGridType4,
            _ => grid.blocksGridType5,
        };
    }
}
