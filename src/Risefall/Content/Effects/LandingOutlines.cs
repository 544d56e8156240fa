using System.Numerics;
using Risefall.Content.Art;
using Risefall.Game.Boosters;
using Risefall.Platform;

namespace Risefall.Content.Effects;

/// <summary>
/// The templates of the landing preview: for each block width an outline of that width, standing on its
/// leftmost cell like a block, whose first child carries the picture and the looping pulse. Every block
/// colour's outline is the "allowed" green. The pools are large enough for every free place of the large board.
/// </summary>
public static class LandingOutlines
{
    public const string ContainerName = "LandingOutlines";

    /// <summary>Over the cells and the danger highlight, under the blocks (a dragged block passes over them).</summary>
    public const int Sorting = 3;

    /// <summary>Free places of width k on the largest board: 12 rows of 10 / k runs.</summary>
    public static int PoolSize(int width) => 12 * (10 / width);

    public static void Build(Engine engine, GridEffect grid)
    {
        var container = new GameObject(engine, ContainerName);
        grid.block_outLine_normal = GameArt.LandingOutline;
        grid.block_outLine_special = GameArt.SpecialLandingOutline;
        for (var id = 0; id <= GameArt.ColorCount; id++)
        {
            grid.colorGrid.Add(GameArt.AllowedColor);
        }
        grid.block_type_1 = Template(engine, container, 1);
        grid.block_type_2 = Template(engine, container, 2);
        grid.block_type_3 = Template(engine, container, 3);
        grid.block_type_4 = Template(engine, container, 4);
        grid.block_type_5 = Template(engine, container, 5);
        grid.poolType1 = PoolSize(1);
        grid.poolType2 = PoolSize(2);
        grid.poolType3 = PoolSize(3);
        grid.poolType4 = PoolSize(4);
        grid.poolType5 = PoolSize(5);
    }

    private static GameObject Template(Engine engine, GameObject container, int width)
    {
        var root = new GameObject(engine, $"LandingOutline{width}");
        root.Transform.SetParent(container.Transform, keepWorld: false);
        var child = new GameObject(engine, "Outline");
        child.Transform.SetParent(root.Transform, keepWorld: false);
        // The picture's pivot is its centre, so the pulse breathes about the middle of the place.
        child.Transform.LocalPosition = new Vector3((width - 1) / 2f, 0, 0);
        var renderer = child.AddComponent<SpriteRenderer>();
        renderer.Sprite = GameArt.LandingOutline;
        renderer.DrawSize = new Vector2(width, 1);
        renderer.SortingOrder = Sorting;
        child.AddComponent<ClipAnimator>().Clips.Add(EffectClips.OutlinePulse());
        root.SetActive(false);
        return root;
    }
}
