using System.Numerics;

namespace Risefall.Platform;

/// <summary>
/// A recipe for an object tree. Instantiating runs the recipe with Awake held back until the whole tree
/// is built, so Awake sees every field the recipe set.
/// </summary>
public sealed class Template
{
    private readonly Func<Engine, GameObject> build;

    public Template(string name, Func<Engine, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Engine engine, Vector3 position, float rotationZ = 0, Transform? parent = null)
    {
        using (engine.Building())
        {
            var go = build(engine);
            go.Transform.SetParent(parent, keepWorld: false);
            go.Transform.Position = position;
            go.Transform.RotationZ = rotationZ;
            return go;
        }
    }

    public GameObject Instantiate(Vector3 position, float rotationZ = 0, Transform? parent = null) =>
        Instantiate(Engine.Current, position, rotationZ, parent);

    public override string ToString() => Name;
}
