/*
 * Keeps the parent-child tree of the scene and turns local values into world values and back. Only
 * local position, scale and rotation are stored; each world read walks up the parent chain, so
 * moving a parent moves its subtree with nothing to refresh. World setters convert through the
 * parent and store the local result. Parent and the parent's child list must change together, and
 * the object's kept active state is dropped after each such change.
 */
using System.Numerics;

namespace Risefall.Platform;

/// <summary>Position, rotation about z and scale, relative to the parent; children in order.</summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();

    public Vector3 LocalPosition { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Rotation about the z axis, in degrees, counter-clockwise.</summary>
    public float LocalRotationZ { get; set; }

    public Transform? Parent { get; private set; }
    /// <summary>
    /// This is the live list, so re-parenting a child while enumerating it breaks the loop.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public string Name => GameObject.Name;

    public Transform GetChild(int index) => children[index];

    /// <summary>Finds a direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            // Takes the first match in sibling order and does not back up: for "A/B" with two
            // children named A, only the first is searched for B.
            current = current?.children.FirstOrDefault(c => c.GameObject.Name == part && !c.IsDestroyed);
            if (current is null)
            {
                return null;
            }
        }
        return current;
    }

    /// <summary>Finds a descendant at any depth by name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            // Skipping a destroyed child skips its whole subtree too.
            if (c.IsDestroyed)
            {
                continue;
            }
            if (c.GameObject.Name == name)
            {
                return c;
            }
            var found = c.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void SetAsLastSibling()
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent.children.Add(this);
        }
    }

    public void SetAsFirstSibling()
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent.children.Insert(0, this);
        }
    }

    /// <summary>World scale, the product of the local scales up the chain.</summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : Parent.LossyScale * LocalScale;

    /// <summary>World rotation about z, in degrees.</summary>
    public float RotationZ
    {
        // Angles are summed without wrapping: parent 270 and local 180 read as 450.
        get => Parent is null ? LocalRotationZ : Parent.RotationZ + LocalRotationZ;
        set => LocalRotationZ = Parent is null ? value : value - Parent.RotationZ;
    }

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        // Order matters: scale, rotate, then move. With scale 2, rotation 90 and position (5, 0,
        // 0), local (1, 0, 0) becomes (2, 0, 0), then (0, 2, 0), then (5, 2, 0).
        var scaled = local * LossyScale;
        var rotated = Rotate(scaled, RotationZ);
        return Position + rotated;
    }

    /// <summary>
    /// Undoes TransformPoint in reverse order. An axis with zero scale cannot be divided back, so
    /// it yields 0.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = world - Position;
        var unrotated = Rotate(d, -RotationZ);
        var s = LossyScale;
        return new Vector3(
            s.X == 0 ? 0 : unrotated.X / s.X,
            s.Y == 0 ? 0 : unrotated.Y / s.Y,
            s.Z == 0 ? 0 : unrotated.Z / s.Z);
    }

    private static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0)
        {
            return v;
        }
        var r = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        return new Vector3(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos, v.Z);
    }

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world position, rotation and scale stay.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }
        // Read before relinking, since these getters walk Parent and would otherwise answer for
        // the new one.
        var wasActive = GameObject.ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = RotationZ;
        var worldScale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        GameObject.ActiveMayHaveChanged();
        if (keepWorld)
        {
            // World scale 6 under a parent of scale 2 stores 3. Without keepWorld the local values
            // stay, so the world pose follows the new parent.
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                ps.X == 0 ? 0 : worldScale.X / ps.X,
                ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
            RotationZ = worldRot;
            Position = worldPos;
        }
        // Compared last, so the engine is told only of a real change, once parent and pose are
        // final.
        var nowActive = GameObject.ActiveInHierarchy;
        if (wasActive != nowActive)
        {
            Engine.OnHierarchyActiveChanged(GameObject, nowActive);
        }
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
        GameObject.ActiveMayHaveChanged();
    }

    /// <summary>
    /// Goes through the world position, so delta follows world axes even under a rotated parent.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;
}
