using System.Numerics;

namespace Risefall.Platform;

/// <summary>An axis-aligned box in the object's local space (rotation is ignored for hits).</summary>
public sealed class BoxCollider2D : Component
{
    public bool Enabled { get; set; } = true;
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    /// <summary>World-space bounds: offset and size scaled by the object's world scale.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var scale = Transform.LossyScale;
            var center = Transform.TransformPoint(new Vector3(Offset, 0));
            var half = new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y)) / 2;
            var c = new Vector2(center.X, center.Y);
            return (c - half, c + half);
        }
    }

    public bool OverlapPoint(Vector2 point)
    {
        var (min, max) = Bounds;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }
}

/// <summary>A dynamic body: gravity, velocity, spin; moved on each fixed step.</summary>
public sealed class Rigidbody2D : Component
{
    public float GravityScale { get; set; } = 1f;
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity { get; set; }

    public float Mass { get; set; } = 1f;
    public bool Simulated { get; set; } = true;

    /// <summary>An instant push: velocity changes by impulse / mass.</summary>
    public void AddForce(Vector2 impulse) => Velocity += impulse / MathF.Max(Mass, 1e-4f);

    /// <summary>An instant spin, in degrees per second per unit mass.</summary>
    public void AddTorque(float impulse) => AngularVelocity += impulse / MathF.Max(Mass, 1e-4f);
}

/// <summary>The 2D physics of the scene: point ray casts against box colliders and the fixed-step
/// integration of dynamic bodies.</summary>
public sealed class Physics2D
{
    public static readonly Vector2 Gravity = new(0, -9.81f);
    private readonly Engine engine;

    internal Physics2D(Engine engine) => this.engine = engine;

    /// <summary>
    /// A ray from <paramref name="origin"/>. With a zero direction and length, as the game uses it,
    /// answers the collider that contains the point. Among several, the one added last wins
    /// (the topmost in a scene built bottom-up). Disabled colliders and inactive objects are skipped.
    /// </summary>
    public BoxCollider2D? Raycast(Vector2 origin, Vector2 direction, float distance = 0, int layerMask = -1)
    {
        BoxCollider2D? hit = null;
        var steps = direction == Vector2.Zero || distance <= 0 ? 0 : (int)MathF.Ceiling(distance / 0.05f);
        var dir = direction == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(direction);
        for (var s = 0; s <= steps && hit is null; s++)
        {
            var p = origin + dir * MathF.Min(s * 0.05f, distance);
            var colliders = engine.ComponentsOf<BoxCollider2D>();
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (!c.Enabled || c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
                {
                    continue;
                }
                if ((layerMask & (1 << c.GameObject.Layer)) == 0)
                {
                    continue;
                }
                if (c.OverlapPoint(p))
                {
                    hit = c;
                }
            }
        }
        return hit;
    }

    /// <summary>One fixed step of the dynamic bodies.</summary>
    internal void Step(float dt)
    {
        var bodies = engine.ComponentsOf<Rigidbody2D>();
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.Simulated || body.IsDestroyed || !body.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            body.Velocity += Gravity * body.GravityScale * dt;
            var t = body.Transform;
            t.Position += new Vector3(body.Velocity * dt, 0);
            t.RotationZ += body.AngularVelocity * dt;
        }
    }
}
