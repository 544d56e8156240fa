/*
 * Checks what a block shows, plays and leaves behind while it breaks, frame by frame. A test
 * builds a small board from a text picture, sets the booster on a block, calls ClearBoxBlock and
 * then DestroyBlock in most cases, and steps the host to see when each effect starts. Watch turns
 * such a run into a Stages record that is compared whole with the expected frames. The row booster
 * tests also place a sword by hand, since those blocks crack by the sword's distance and not by a
 * fixed wait.
 */
using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Game.Boosters;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Tests.Fixtures;

namespace Risefall.Tests.Game.Blocks;

public sealed class BlockObjEffectTests : IDisposable
{
    private const int Never = -1;

    private readonly HeadlessHost host = BoardFixture.Start();

    public void Dispose() => host.Dispose();

    /// <summary>The first frame after the call (0 = at the call) at which each stage of the break was seen.</summary>
    private sealed record Stages(int Crack, int Pieces, int LeftRegistry, int Removed);

    /// <summary>
    /// Runs destroy, looks once before any step (frame 0), then looks after each step until the
    /// object is gone or the frames run out. Each stage keeps the first frame at which it was seen,
    /// and one that was not seen stays at Never. The default of 120 frames leaves room after the
    /// latest removal expected here, frame 104.
    /// </summary>
    private Stages Watch(BlockObj block, Action destroy, int frames = 120, Action<int>? eachFrame = null)
    {
        int crack = Never, pieces = Never, left = Never, removed = Never;
        void Look(int frame)
        {
            // Once the object is gone its effects are not read any more; only the removal frame is
            // noted.
            if (!block.GameObject.Exists())
            {
                removed = removed == Never ? frame : removed;
                return;
            }
            if (crack == Never && block.fx_block_crack!.IsPlaying)
            {
                crack = frame;
            }
            if (pieces == Never && block.fx_block_broken!.IsPlaying)
            {
                pieces = frame;
            }
            if (left == Never && !BlockController.instance.GetAllBlocksInBoard.Contains(block))
            {
                left = frame;
            }
        }
        destroy();
        Look(0);
        for (var f = 1; f <= frames && removed == Never; f++)
        {
            eachFrame?.Invoke(f);
            host.Step();
            Look(f);
        }
        return new Stages(crack, pieces, left, removed);
    }

    private static string ExplosionName => SoundController.instance!.clipExplosion!.Name;

    // Frames of 1/60 s: a wait resumes on the first frame that reaches its time (0.23 s is frame 14).
    [Theory]
    [InlineData("row clear, ordinary", BoosterType.NONE, false, 0, 18, 0, 90)]
    [InlineData("row clear, special", BoosterType.NONE, true, 14, 32, 14, 104)]
    [InlineData("single-block booster", BoosterType.ONE_BLOCK_DESTROY, false, 12, 30, 12, 102)]
    [InlineData("single-block booster on a special block", BoosterType.ONE_BLOCK_DESTROY, true, 12, 30, 12, 102)]
    [InlineData("move booster", BoosterType.CUSTOM_MOVE_BLOCK, false, 12, 30, 12, 102)]
    public void TheBreakStagesComeAtTheirTimes(string cause, BoosterType booster, bool special, int crack, int pieces, int left, int removed)
    {
        // The ! marks the block before it as special and takes no column, so both pictures are
        // eight wide. The target sits between two blocks, which gives three entries with itself.
        // In the expected times the pieces come 18 frames after the crack and the removal 90 after
        // it: 14, 32 and 104 for a special block, 12, 30 and 102 with a booster.
        var blocks = BoardFixture.Build(host, special ? ".AA.....\n.S!......\n.BBB...." : ".AA.....\n.S......\n.BBB....");
        var target = blocks[1];
        var around = target.GetBlockAround();
        Assert.Equal(3, around.Count);
        target.boosterType = booster;
        target.chain!.SetActive(true);
        target.ClearBoxBlock();

        var seen = Watch(target, target.DestroyBlock);

        var expected = new Stages(crack, pieces, left, removed);
        Assert.True(expected == seen, $"{cause}: expected {expected}, saw {seen}");
        // A booster on a special block suppresses the blast: no connecting effect lights and no
        // explosion sounds, although the blast list was filled above.
        var blast = special && booster == BoosterType.NONE;
        Assert.All(blocks, b => Assert.Equal(blast, b.fx_block_connect_special!.GameObject.ActiveSelf));
        Assert.Equal(blast ? 1 : 0, host.Audio.Played.Count(n => n == ExplosionName));
        Assert.Equal(booster == BoosterType.CUSTOM_MOVE_BLOCK, target.fx_broken_same_color!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheBreakHidesTheChainAndDrawsTexturesOfTheBlocksColourNeverTheLastOne()
    {
        var blocks = BlockController.instance;
        for (var colour = 0; colour < blocks.blockBrokenColors.Count; colour++)
        {
            var block = BoardFixture.MakeBlock(new PictureBlock(0, 2, true, false), 3);
            // The colour has to be set before DestroyBlock, which picks textures by it. The crack
            // textures are already in place when the call returns; those of the pieces are checked
            // at frame 18, when the pieces start.
            block.colorID = colour;
            var textures = blocks.GetColor(colour).textures;
            block.DestroyBlock();
            Assert.False(block.chain!.ActiveSelf);
            Assert.All(block.matCracks, m => Assert.Contains(m.MainTexture, blocks.crackTextures.SkipLast(1)));
            host.Step(18);
            Assert.Equal(2, block.mats.Count);
            Assert.All(block.mats, m => Assert.Contains(m.MainTexture, textures.SkipLast(1)));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void TheBreakDrawsAboveTheBreakingPictureAndItsShardsAreGoneBeforeTheObject(int width)
    {
        var block = BoardFixture.Build(host, new string('A', width) + new string('.', 8 - width)).Single();
        block.ClearBoxBlock();
        block.DestroyBlock();
        // Inactive children are included because the drawing order is checked at frame 0, before
        // the pieces start.
        var effects = new[] { block.fx_block_crack!, block.fx_block_connect_special!, block.fx_broken_same_color! }
            .Concat(block.fx_block_broken!.GameObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true));
        Assert.All(effects, fx => Assert.True(fx.SortingOrder > block.block!.SortingOrder, fx.GameObject.Name));
        host.Step(18);
        var shards = block.fx_block_broken.GameObject.GetComponentsInChildren<ParticleEffect>();
        Assert.Equal(2, shards.Count);
        Assert.All(shards, fx => Assert.True(fx.IsPlaying));
        // Goes on to frame 89, the last one before the removal at frame 90, so the shards must
        // have ended while the object still exists.
        host.Step(89 - 18);
        Assert.True(block.GameObject.Exists());
        Assert.All(shards, fx => Assert.False(fx.IsPlaying, fx.GameObject.Name));
    }

    /// <summary>
    /// Gives the BoosterController a sword that moves only when a test sets its position. It must
    /// exist before DestroyBlock, which takes the block's swordTarget from it.
    /// </summary>
    private GameObject MakeSword(Vector3 at)
    {
        var sword = new GameObject(host.Engine, "Sword");
        var animation = sword.AddComponent<ClipAnimator>();
        animation.PlayOnEnable = false;
        BoosterController.instance!.swordAnimation = animation;
        sword.Transform.Position = at;
        return sword;
    }

    /// <summary>
    /// The block stands at column 4, so the sword reaches it from x = 2 to x = 6 with both ends
    /// included; 1.9 and 6.1 are just outside.
    /// </summary>
    [Theory]
    [InlineData(1.9f, false)]
    [InlineData(2f, true)]
    [InlineData(6f, true)]
    [InlineData(6.1f, false)]
    public void ARowBoosterBlockCracksOnceTheSwordIsWithinTwoUnits(float swordX, bool cracks)
    {
        var block = BoardFixture.Build(host, "....AA..").Single();
        var sword = MakeSword(new Vector3(-5, 0, 0));
        block.boosterType = BoosterType.ONE_ROW_DESTROY;
        block.ClearBoxBlock();
        block.DestroyBlock();
        Assert.Same(sword.Transform, block.swordTarget);
        host.Step(5);
        Assert.False(block.fx_block_crack!.IsPlaying);

        sword.Transform.Position = new Vector3(swordX, 0, 0);
        host.Step();
        Assert.Equal(cracks, block.fx_block_crack.IsPlaying);
        Assert.Equal(cracks, block.swordTarget is null);
        if (cracks)
        {
            // The pieces follow 18 frames after the crack, as in a timed break: not yet after 17
            // more steps, but on the next.
            host.Step(17);
            Assert.False(block.fx_block_broken!.IsPlaying);
            host.Step();
            Assert.True(block.fx_block_broken.IsPlaying);
        }
    }

    [Fact]
    public void TheSwordSweepBreaksTheBlocksOfItsRowOneAfterAnother()
    {
        var row = BoardFixture.Build(host, "AA..B.CC");
        var sword = MakeSword(new Vector3(-5, 0, 0));
        foreach (var b in row)
        {
            b.boosterType = BoosterType.ONE_ROW_DESTROY;
            b.ClearBoxBlock();
            b.DestroyBlock();
        }
        var crackedAt = new Dictionary<BlockObj, float>();
        // The sword moves half a unit a frame from left to right. The sweep takes 29 frames, well
        // inside the 90 after which an unreached block is removed, and halves are exact in a
        // float, so the positions can be compared for equality.
        for (var x = -5f; x <= 9f; x += 0.5f)
        {
            sword.Transform.Position = new Vector3(x, 0, 0);
            host.Step();
            foreach (var b in row.Where(b => b.fx_block_crack!.IsPlaying && !crackedAt.ContainsKey(b)))
            {
                crackedAt[b] = x;
            }
        }
        // Each block cracks two units before its own column: columns 0, 4 and 6 give -2, 2 and 4.
        Assert.Equal(new[] { -2f, 2f, 4f }, row.Select(b => crackedAt[b]));
    }

    /// <summary>
    /// Without a sword, or with one that stays nine units away, the block still leaves the registry
    /// at once and its object goes at frame 90, so a missing sword cannot leave it on the board.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARowBoosterBlockTheSwordNeverReachesIsRemovedUnbroken(bool swordExists)
    {
        var block = BoardFixture.Build(host, "....AA..").Single();
        if (swordExists)
        {
            MakeSword(new Vector3(-5, 0, 0));
        }
        block.boosterType = BoosterType.ONE_ROW_DESTROY;
        block.ClearBoxBlock();
        var seen = Watch(block, block.DestroyBlock);
        Assert.Equal(new Stages(Never, Never, 0, 90), seen);
    }

    [Fact]
    public void ASpecialBlockWithAnUnfilledBlastListStillPlaysTheExplosion()
    {
        var blocks = BoardFixture.Build(host, "..AA....\n.S!......");
        var special = blocks[0];
        // GetBlockAround is deliberately not called here, so the list is empty. The timing and the
        // single explosion stay those of a special block, but no connecting effect lights, not
        // even on the block itself.
        Assert.Empty(special.blocksSpecial);
        special.ClearBoxBlock();
        var seen = Watch(special, special.DestroyBlock);
        Assert.Equal(new Stages(14, 32, 14, 104), seen);
        Assert.Equal([ExplosionName], host.Audio.Played.Where(n => n == ExplosionName));
        Assert.All(blocks, b => Assert.False(b.fx_block_connect_special!.GameObject.ActiveSelf));
    }
}
