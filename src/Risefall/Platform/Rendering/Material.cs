namespace Risefall.Platform;

/// <summary>
/// The material of one particle effect: its main texture is the picture every particle draws with.
/// Each effect owns its textures, so a change reaches that effect only.
/// </summary>
public sealed class Material
{
    public Material(ParticleEffect owner) => Owner = owner;

    public ParticleEffect Owner { get; }

    /// <summary>The texture of the effect's particles; setting it makes every particle draw with it.</summary>
    public Sprite? MainTexture
    {
        get => Owner.Textures.Count > 0 ? Owner.Textures[0] : null;
        set => Owner.Textures = value is null ? new List<Sprite>() : new List<Sprite> { value };
    }
}
