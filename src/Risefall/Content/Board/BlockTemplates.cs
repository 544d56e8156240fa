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

        var half = new Vector2(width * 0.5f, 0.5f);
        block.fx_block_broken = Effect(engine, root, "fx_block_broken", middle, half, art.Pieces(0)[0], 3 * width, 4f);
        // A second layer of smaller pieces; each layer takes its own piece texture.
        Effect(engine, block.fx_block_broken.GameObject, "pieces_small", Vector3.Zero, half, art.Pieces(0)[0], 4 * width, 5f, hidden: false);
        block.fx_broken_chain = Effect(engine, root, "fx_broken_chain", middle, half, art.Spark, 10, 3f);
        block.fx_block_crack = Effect(engine, root, "fx_block_crack", middle, half, art.Cracks[0], 2 * width, 0.3f);
        block.fx_block_crack.GravityScale = 0;
        block.fx_broken_same_color = Effect(engine, root, "fx_broken_same_color", middle, half, art.Spark, 16, 2.5f);
        block.fx_block_connect_special = Effect(engine, root, "fx_block_connect_special", middle, half, art.Spark, 20, 5f);
        return root;
    }

    private static GameObject Child(Engine engine, GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(engine, name);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        go.Transform.LocalPosition = local;
        return go;
    }

    private static ParticleEffect Effect(Engine engine, GameObject parent, string name, Vector3 local, Vector2 box, Sprite texture, int count, float speed, bool hidden = true)
    {
        var go = Child(engine, parent, name, local);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Textures = new List<Sprite> { texture };
        fx.BurstCount = count;
        fx.Speed = speed;
        fx.EmitBox = box;
        fx.SortingOrder = 50;
        go.SetActive(!hidden);
        return fx;
    }
}
