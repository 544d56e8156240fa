/*
 * Checks the transform hierarchy: how world position, rotation and scale are composed through
 * parents, what reparenting preserves, and how activity is inherited. Each test builds a small
 * tree in its own headless host and reads the results back through the transforms and game
 * objects. The activity tests also use probes, whose event lists show whether updates really
 * follow the active state.
 */
using System.Numerics;
using Risefall.Platform;

namespace Risefall.Tests.Platform.Scene;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, because a quarter turn computed in floats need not give exact zeros.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void WorldPlacementGoesThroughEveryParent()
    {
        using var host = EngineHost.Start();
        var root = new GameObject(host.Engine, "root");
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        root.Transform.LocalRotationZ = 90;
        var child = new GameObject(host.Engine, "child");
        child.Transform.SetParent(root.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var grandchild = new GameObject(host.Engine, "grandchild");
        grandchild.Transform.SetParent(child.Transform, keepWorld: false);
        grandchild.Transform.LocalPosition = new Vector3(0, 1, 0);

        // One unit along x, scaled by 2 and turned a quarter: two units up.
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        // The child's world scale 2 and turn of 90 degrees apply to the local (0, 1): scaled it is
        // (0, 2), turned it is (-2, 0), and added to the child's (10, 2) it gives (8, 2).
        Near(new Vector3(8, 2, 0), grandchild.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 1), grandchild.Transform.LossyScale);
        Assert.Equal(90, grandchild.Transform.RotationZ);

        // Setting a world position runs the chain backwards: (10, 6) less the child's (10, 2) is
        // (0, 4), turned back it is (4, 0), and divided by the scale 2 it is (2, 0).
        grandchild.Transform.Position = new Vector3(10, 6, 0);
        Near(new Vector3(2, 0, 0), grandchild.Transform.LocalPosition);
        Assert.Same(grandchild.Transform, root.Transform.Find("child/grandchild"));
        Assert.Same(grandchild.Transform, root.Transform.FindDeep("grandchild"));
        // Find follows a path from the direct children, so a bare grandchild name misses; FindDeep
        // above searches below them too.
        Assert.Null(root.Transform.Find("grandchild"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsTheWorldPlacementOnlyWhenAsked(bool keepWorld)
    {
        using var host = EngineHost.Start();
        var parent = new GameObject(host.Engine, "parent");
        parent.Transform.Position = new Vector3(3, 4, 0);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var go = new GameObject(host.Engine, "go");
        go.Transform.Position = new Vector3(5, 5, 0);
        go.Transform.SetParent(parent.Transform, keepWorld);
        if (keepWorld)
        {
            Near(new Vector3(5, 5, 0), go.Transform.Position);
            // A world scale of 1 under a parent of 0.5 means the local scale had to be raised to
            // 2.
            Near(new Vector3(1, 1, 1), go.Transform.LossyScale);
        }
        else
        {
            Near(new Vector3(5, 5, 0), go.Transform.LocalPosition);
            // The local (5, 5) now counts from the parent: 3 + 0.5 * 5 = 5.5 and 4 + 0.5 * 5 =
            // 6.5.
            Near(new Vector3(5.5f, 6.5f, 0), go.Transform.Position);
        }
        Assert.Equal(new[] { go.Transform }, parent.Transform.Children);
    }

    [Fact]
    public void ActivityFollowsTheParents()
    {
        using var host = EngineHost.Start();
        var parent = host.AddProbe("parent");
        var child = host.AddProbe("child", parent: parent.Transform);
        child.GameObject.SetActive(false);
        parent.GameObject.SetActive(false);
        parent.GameObject.SetActive(true);
        // The child stays inactive of its own accord; moving it under an inactive parent deactivates it.
        Assert.False(child.GameObject.ActiveInHierarchy);
        child.GameObject.SetActive(true);
        Assert.True(child.GameObject.ActiveInHierarchy);
        var hidden = new GameObject(host.Engine, "hidden");
        hidden.SetActive(false);
        child.Transform.SetParent(hidden.Transform);
        // The object's own flag survives the move; only the state derived from its parents
        // changes, and the plain searches below go by the derived one.
        Assert.True(child.GameObject.ActiveSelf);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.Null(host.Engine.Find("child"));
        Assert.Same(child.GameObject, host.Engine.FindIncludingInactive("child"));
        Assert.Null(hidden.GetComponentInChildren<Probe>());
        Assert.Same(child, hidden.GetComponentInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void AGrandchildsActivityFollowsEachChangeAboveItAndItsUpdatesWithIt()
    {
        using var host = EngineHost.Start();
        var top = new GameObject(host.Engine, "top");
        var middle = new GameObject(host.Engine, "middle");
        middle.Transform.SetParent(top.Transform);
        var leaf = host.AddProbe("leaf", parent: middle.Transform);
        leaf.LogUpdates = true;
        var elsewhere = new GameObject(host.Engine, "elsewhere");
        host.Step();

        // Each step changes something above the leaf and says whether the leaf is then active.
        var steps = new (string What, Action Change, bool Active)[]
        {
            ("top off", () => top.SetActive(false), false),
            ("top on", () => top.SetActive(true), true),
            ("elsewhere off", () => elsewhere.SetActive(false), true),
            ("middle under elsewhere", () => middle.Transform.SetParent(elsewhere.Transform), false),
            ("elsewhere on", () => elsewhere.SetActive(true), true),
            ("middle back to the root", () => middle.Transform.SetParent(null), true),
            ("middle destroyed", () => host.Engine.Destroy(middle), false),
        };
        // The steps build on each other, so their order matters: "middle under elsewhere" gives an
        // inactive leaf only because "elsewhere off" came before it.
        foreach (var (what, change, active) in steps)
        {
            change();
            host.Step();
            // Counted after one full frame, so that the change has settled (a destroyed object
            // goes at the end of its frame); the next frame alone then shows whether the leaf
            // still updates.
            var updates = leaf.Events.Count(e => e == "update");
            host.Step();
            Assert.True(active == leaf.GameObject.ActiveInHierarchy, what);
            Assert.True((leaf.Events.Count(e => e == "update") > updates) == active, what);
        }
    }
}
