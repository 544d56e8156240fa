using Risefall.Platform;

namespace Risefall.Game.Blocks;

/// <summary>Holds the templates: entry k of <see cref="blocks"/> makes a block of width k + 1.</summary>
public class PrefabManager : Behaviour
{
    public static PrefabManager instance = null!;

    public List<Template> blocks = new();

    /// <summary>The flying combo text.</summary>
    public Template? textEffectPrefab;

    protected internal override void Awake() => instance = this;

    [ResetStatics]
    internal static void ResetStatics() => instance = null!;
}
