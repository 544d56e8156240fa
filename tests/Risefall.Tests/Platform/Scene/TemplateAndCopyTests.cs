/*
 * Checks the two ways to get a tree of objects: building it from a Template and copying a live one
 * with Engine.Instantiate. Block's recipe makes a root with a Linked component and three cells,
 * and gives Linked references into the tree, one reference out of it and a plain number. Linked
 * notes in Awake what it could see. The tests use this to check when waking happens, which
 * references a copy redirects to its own objects, and that running routines stay with the source.
 */
using System.Numerics;
using Risefall.Platform;

namespace Risefall.Tests.Platform.Scene;

public sealed class TemplateAndCopyTests
{
    /// <summary>Reads in Awake what the recipe sets after adding it.</summary>
    private sealed class Linked : Behaviour
    {
        /// <summary>
        /// Points into the tree, so a copy has to point it at its own cell.
        /// </summary>
        public Transform? part;
        /// <summary>
        /// Points out of the tree, so a copy has to keep the very same object.
        /// </summary>
        public GameObject? outside;
        /// <summary>
        /// A copy needs a list of its own as well as redirected elements, otherwise clearing one
        /// list would empty the other.
        /// </summary>
        public List<Transform> parts = new();
        public int size;
        public string seenInAwake = "";
        public int awakes;

        protected internal override void Awake()
        {
            awakes++;
            seenInAwake = $"{part?.Name ?? "none"} {size} {parts.Count}";
        }
    }

    private static Template Block(GameObject outside) => new("block", engine =>
    {
        var root = new GameObject(engine, "block");
        // The component is added before its fields are filled in. If Awake ran at this point it
        // would record "none 0 0".
        var linked = root.AddComponent<Linked>();
        for (var i = 0; i < 3; i++)
        {
            var cell = new GameObject(engine, $"cell{i}");
            cell.Transform.SetParent(root.Transform, keepWorld: false);
            cell.Transform.LocalPosition = new Vector3(i, 0, 0);
            linked.parts.Add(cell.Transform);
        }
        linked.part = linked.parts[1];
        linked.outside = outside;
        linked.size = 3;
        return root;
    });

    [Fact]
    public void AwakeWaitsUntilTheTemplateHasBuiltTheWholeTree()
    {
        using var host = EngineHost.Start();
        var outside = new GameObject(host.Engine, "board");
        var go = Block(outside).Instantiate(host.Engine, new Vector3(2, 5, 0), 0, outside.Transform);
        var linked = go.GetComponent<Linked>()!;
        // The three parts are the name of part, the size and the number of parts, all of them set
        // after AddComponent.
        Assert.Equal("cell1 3 3", linked.seenInAwake);
        Assert.Equal(1, linked.awakes);
        Assert.Equal(new Vector3(2, 5, 0), go.Transform.Position);
        Assert.Same(outside.Transform, go.Transform.Parent);
    }

    [Fact]
    public void ACopyRemapsItsOwnReferencesAndKeepsOutsideOnes()
    {
        using var host = EngineHost.Start();
        var outside = new GameObject(host.Engine, "board");
        var original = Block(outside).Instantiate(host.Engine, new Vector3(1, 2, 0));
        // The scale and the inactive cell are set on the live object and are not in the recipe, so
        // finding them in the copy shows that the live state was copied.
        original.Transform.LocalScale = new Vector3(2, 2, 1);
        original.Transform.Find("cell2")!.GameObject.SetActive(false);
        var source = original.GetComponent<Linked>()!;

        var copy = host.Engine.Instantiate(original, new Vector3(4, 7, 0));
        var linked = copy.GetComponent<Linked>()!;

        Assert.NotSame(source, linked);
        Assert.Same(copy.Transform.Find("cell1"), linked.part);
        Assert.Same(outside, linked.outside);
        Assert.NotSame(source.parts, linked.parts);
        Assert.Equal(new[] { "cell0", "cell1", "cell2" }, linked.parts.Select(p => p.Name));
        Assert.All(linked.parts, p => Assert.Same(copy.Transform, p.Parent));
        // Fields are copied as they stand, then the copy wakes once of its own.
        Assert.Equal(source.awakes + 1, linked.awakes);
        Assert.False(copy.Transform.Find("cell2")!.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(4, 7, 0), copy.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 1), copy.Transform.LocalScale);
        // Children keep their places relative to the root: cell1 is one local unit, two world units, to the right.
        Assert.Equal(new Vector3(6, 7, 0), copy.Transform.Find("cell1")!.Position);

        // The two trees are independent.
        linked.parts.Clear();
        host.Engine.Destroy(copy);
        host.Step();
        Assert.Equal(3, source.parts.Count);
        Assert.True(source.part.Exists());
    }

    [Fact]
    public void ACopyDoesNotInheritRunningRoutines()
    {
        using var host = EngineHost.Start();
        var probe = host.AddProbe("probe");
        var ticks = 0;
        probe.StartRoutine(Forever());
        host.Step();
        // The copy is made while the routine is running, and only then is the source destroyed.
        // From there on, only a routine carried over to the copy could still count.
        var copy = host.Engine.Instantiate(probe.GameObject).GetComponent<Probe>()!;
        host.Engine.Destroy(probe.GameObject);
        host.Step();
        // Read after the step that removes the source, so a last tick in that step does no harm.
        var after = ticks;
        host.Step(5);
        Assert.Equal(after, ticks);
        Assert.True(copy.Exists());

        System.Collections.IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }
}
