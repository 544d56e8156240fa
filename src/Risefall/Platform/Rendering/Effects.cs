using System.Numerics;

namespace Risefall.Platform;

/// <summary>One particle of an effect, in world space.</summary>
public struct Particle
{
    public Vector2 Position { get; set; }
    public Vector2 Velocity { get; set; }
    public float Rotation { get; set; }
    public float Spin { get; set; }
    public float Age { get; set; }
    public float Life { get; set; }
    public float Size { get; set; }
    public int TextureIndex { get; set; }
}

/// <summary>
/// A burst of particles: on Play it emits <see cref="BurstCount"/> particles from its object and simulates
/// them on scaled time. The host draws them with <see cref="Textures"/> (one is chosen per particle).
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private readonly List<Particle> particles = new();
    private Random random = new(1);

    public List<Sprite> Textures { get; set; } = new();
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public int BurstCount { get; set; } = 12;
    public float Lifetime { get; set; } = 0.6f;
    public float LifetimeJitter { get; set; } = 0.2f;
    public float Speed { get; set; } = 3f;
    public float SpeedJitter { get; set; } = 1.5f;
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.1f;
    public float GravityScale { get; set; } = 1f;

    /// <summary>Largest spin of a particle either way, in degrees per second (0 for none).</summary>
    public float SpinDegrees { get; set; } = 360f;

    /// <summary>Whether each particle starts at a random rotation (else upright).</summary>
    public bool RandomRotation { get; set; } = true;

    /// <summary>Emission spread around straight up, in degrees (360 for every direction).</summary>
    public float SpreadDegrees { get; set; } = 360f;

    /// <summary>Half extents of the emission box around the object, in world units.</summary>
    public Vector2 EmitBox { get; set; }

    public int SortingOrder { get; set; } = 50;
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying => particles.Count > 0;
    public IReadOnlyList<Particle> Particles => particles;

    protected internal override void Awake()
    {
        random = new Random(Engine.CosmeticSeed(Sequence));
        if (PlayOnAwake)
        {
            Play();
        }
    }

    public void Play()
    {
        if (!Engine.Presentation)
        {
            return;
        }
        var origin = Transform.Position;
        var count = Engine.ReducedMotion ? (BurstCount + 2) / 3 : BurstCount;
        for (var i = 0; i < count; i++)
        {
            var angle = (90f + ((float)random.NextDouble() - 0.5f) * SpreadDegrees) * MathF.PI / 180f;
            var speed = Speed + ((float)random.NextDouble() * 2 - 1) * SpeedJitter;
            particles.Add(new Particle
            {
                Position = new Vector2(origin.X, origin.Y) + new Vector2(
                    ((float)random.NextDouble() * 2 - 1) * EmitBox.X,
                    ((float)random.NextDouble() * 2 - 1) * EmitBox.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Rotation = (float)random.NextDouble() * 360f * (RandomRotation ? 1 : 0),
                Spin = ((float)random.NextDouble() * 2 - 1) * SpinDegrees,
                Life = MathF.Max(0.05f, Lifetime + ((float)random.NextDouble() * 2 - 1) * LifetimeJitter),
                Size = StartSize,
                TextureIndex = Textures.Count == 0 ? 0 : random.Next(Textures.Count),
            });
        }
    }

    public void Stop() => particles.Clear();

    protected internal override void Update()
    {
        var dt = Clock.DeltaTime;
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Velocity += Physics2D.Gravity * GravityScale * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            p.Size = StartSize + (EndSize - StartSize) * (p.Age / p.Life);
            particles[i] = p;
        }
    }

    /// <summary>The colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life <= 0 ? 1 : p.Age / p.Life);
}
