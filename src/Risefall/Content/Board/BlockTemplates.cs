using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Platform;

namespace Risefall.Content.Board;

/// <summary>
/// The five block templates. Tree of a block of width w:
/// root (BlockObj) / "Boxes" / "Box_0" … "Box_{w-1}" (BoxCollider2D, tag "Block", one per cell),
/// plus "BlockImage" (the picture), "Chain" (hidden, break clip), "OutLine" (hidden) and the effects.
/// </summary>
public static class BlockTemplates
{
    public const string BlockTag = "Block";

    /// <summary>Sorting order of a block's picture at rest.</summary>
    public const int BlockSorting = 5;

    public static Template Make(int width, IBoardArt art) => new("Block" + width, engine => Build(engine, width, art));

    private static GameObject Build(Engine engine, int width, IBoardArt art)
    {
        var root = new GameObject(engine, "Block" + width);
        var block = root.AddComponent<BlockObj>();
        block.blockType = width;
        var middle = new Vector3((width - 1) * 0.5f, 0, 0);

        var boxes = Child(engine, root, "Boxes", Vector3.Zero);
        for (var i = 0; i < width; i++)
        {
            var box = Child(engine, boxes, "Box_" + i, new Vector3(i, 0, 0));
            box.Tag = BlockTag;
            box.AddComponent<BoxCollider2D>();
            block.boxObjs.Add(box);
        }

        var image = Child(engine, root, "BlockImage", middle);
        block.block = image.AddComponent<SpriteRenderer>();
        block.block.Sprite = art.Block(width, 0);
        block.block.SortingOrder = BlockSorting;

        var chain = Child(engine, root, "Chain", middle);
        var chainRenderer = chain.AddComponent<SpriteRenderer>();
        chainRenderer.Sprite = art.Chain(width);
        chainRenderer.SortingOrder = BlockSorting + 1;
        var chainBreak = chain.AddComponent<ClipAnimator>();
        chainBreak.PlayOnEnable = false;
        chainBreak.Clips.Add(new AnimationClip("ChainBreak", 0.35f)
        {
            Scale = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.35f, 1.4f)),
            Alpha = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.35f, 0)),
            HideAtEnd = true,
        });
        chain.SetActive(false);
        block.chain = chain;

        var outline = Child(engine, root, "OutLine", middle);
        var outlineRenderer = outline.AddComponent<SpriteRenderer>();
        outlineRenderer.Sprite = art.Outline(width);
        outlineRenderer.SortingOrder = BlockSorting + 2;
        outline.SetActive(false);
        block.outLine = outline;

        // A replay checked for its outcome shows nothing: the block needs no effects then (each has a null check).
        if (!engine.Presentation)
        {
            return root;
        }
        var half = new Vector2(width * 0.5f, 0.5f);
        // A breaking block's picture is raised to its destroy sorting; its break effects draw above it.
        block.fx_block_broken = Effect(engine, root, "fx_block_broken", middle, new Vector2(width * 0.4f, 0.3f), art.Pieces(0)[0], 3 * width, 4.5f, BlockObj.DestroySorting + 2);
        Pieces(block.fx_block_broken, large: true);
        // A second layer of smaller pieces; each layer takes its own piece texture.
        var small = Effect(engine, block.fx_block_broken.GameObject, "pieces_small", Vector3.Zero, new Vector2(width * 0.45f, 0.35f), art.Pieces(0)[0], 4 * width, 6f, BlockObj.DestroySorting + 2, hidden: false);
        Pieces(small, large: false);
        block.fx_broken_chain = Effect(engine, root, "fx_broken_chain", middle, half, art.Spark, 10, 3f, 50);
        // The crack lies on the block until the pieces fly: still, upright enough, one per cell.
        block.fx_block_crack = Effect(engine, root, "fx_block_crack", middle, new Vector2(MathF.Max(0, width * 0.5f - 0.5f), 0.04f), art.Cracks[0], width, 0f, BlockObj.DestroySorting + 1);
        block.fx_block_crack.SpeedJitter = 0;
        block.fx_block_crack.GravityScale = 0;
        block.fx_block_crack.SpinDegrees = 0;
        block.fx_block_crack.StartSize = 1f;
        block.fx_block_crack.EndSize = 1.05f;
        block.fx_block_crack.Lifetime = 0.42f;
        block.fx_block_crack.LifetimeJitter = 0.03f;
        block.fx_block_crack.EndColor = Color.White.WithAlpha(0.15f);
        block.fx_broken_same_color = Effect(engine, root, "fx_broken_same_color", middle, half, art.Spark, 16, 2.5f, BlockObj.DestroySorting + 3);
        block.fx_block_connect_special = Effect(engine, root, "fx_block_connect_special", middle, half, art.Spark, 24, 6f, BlockObj.DestroySorting + 3);
        // The blast: a hot burst in every direction that cools to orange and fades.
        block.fx_block_connect_special.StartColor = Color.FromRgb(0xFFF0A0);
        block.fx_block_connect_special.EndColor = Color.FromRgb(0xFF8C30, 0f);
        block.fx_block_connect_special.GravityScale = 0.3f;
        block.fx_block_connect_special.StartSize = 0.6f;
        block.fx_block_connect_special.EndSize = 0.15f;
        block.fx_block_connect_special.Lifetime = 0.55f;
        return root;
    }

    /// <summary>Flying shards: thrown up and out, tumbling, falling back and fading as they shrink.</summary>
    private static void Pieces(ParticleEffect fx, bool large)
    {
        fx.SpreadDegrees = 150;
        fx.Speed = large ? 6f : 7.5f;
        fx.SpeedJitter = 2.5f;
        fx.GravityScale = 2.2f;
        fx.SpinDegrees = 540;
        // Every shard is gone before the object is removed 1.2 s after they fly.
        fx.Lifetime = large ? 0.95f : 0.75f;
        fx.LifetimeJitter = 0.2f;
        fx.StartSize = large ? 0.55f : 0.32f;
        fx.EndSize = large ? 0.35f : 0.12f;
        fx.EndColor = Color.White.WithAlpha(0);
    }

    private static GameObject Child(Engine engine, GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(engine, name);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        go.Transform.LocalPosition = local;
        return go;
    }

    private static ParticleEffect Effect(Engine engine, GameObject parent, string name, Vector3 local, Vector2 box, Sprite texture, int count, float speed, int sorting, bool hidden = true)
    {
        var go = Child(engine, parent, name, local);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Textures = new List<Sprite> { texture };
        fx.BurstCount = count;
        fx.Speed = speed;
        fx.EmitBox = box;
        fx.SortingOrder = sorting;
        go.SetActive(!hidden);
        return fx;
    }
}
