using Risefall.Platform;

namespace Risefall.Tests.Platform;

/// <summary>What the engine's per-frame walks rely on: the kept per-type lists and the draw order of the reused
/// walk (that a frame of the game allocates nothing is checked in Hosting/GameFrameCostTests).</summary>
public sealed class FrameCostTests
{
    /// <summary>The Start walk runs only when a behaviour may have become ready: every way of becoming ready
    /// still starts it in the next frame, before its first Update, and not a frame sooner.</summary>
    [Theory]
    [InlineData("its object switched on")]
    [InlineData("a grandparent switched on")]
    [InlineData("enabled")]
    [InlineData("moved under an active parent")]
    [InlineData("added by a Start")]
    public void ABehaviourStartsInTheFrameAfterItBecomesReady(string how)
    {
        using var host = EngineHost.Start();
        var root = new GameObject(host.Engine, "TestRoot");
        var parent = new GameObject(host.Engine, "TestParent");
        parent.Transform.SetParent(root.Transform, keepWorld: false);
        var hidden = new GameObject(host.Engine, "TestHidden");
        hidden.SetActive(false);
        var holder = new GameObject(host.Engine, "TestHolder");
        holder.SetActive(false);
        var adder = holder.AddComponent<AddsAProbeAtStart>();
        Probe? probe = null;
        if (how != "added by a Start")
        {
            probe = host.AddProbe("probe", parent: how == "moved under an active parent" ? hidden.Transform : parent.Transform);
            probe.LogUpdates = true;
        }
        switch (how)
        {
            case "its object switched on":
                probe!.GameObject.SetActive(false);
                break;
            case "a grandparent switched on":
                root.SetActive(false);
                break;
            case "enabled":
                probe!.Enabled = false;
                break;
        }
        host.Step(3);
        Assert.DoesNotContain(probe?.Events ?? [], e => e == "start");

        switch (how)
        {
            case "its object switched on":
                probe!.GameObject.SetActive(true);
                break;
            case "a grandparent switched on":
                root.SetActive(true);
                break;
            case "enabled":
                probe!.Enabled = true;
                break;
            case "moved under an active parent":
                probe!.Transform.SetParent(parent.Transform);
                break;
            case "added by a Start":
                holder.SetActive(true);
                host.Step();
                probe = adder.Added!;
                probe.LogUpdates = true;
                Assert.Equal(new[] { "awake" }, probe.Events);
                break;
        }
        Assert.True(probe!.GameObject.ActiveInHierarchy);
        host.Step();

        Assert.Equal(new[] { "awake", "start", "update" }, probe.Events.Where(e => e != "fixed"));
    }

    private sealed class AddsAProbeAtStart : Behaviour
    {
        public Probe? Added { get; private set; }

        protected internal override void Start() => Added = GameObject.AddComponent<Probe>();
    }

    /// <summary>A per-type list keeps creation order, takes components added later and drops destroyed ones at
    /// the end of their frame.</summary>
    [Fact]
    public void ComponentsOfATypeStayInCreationOrderAndLoseTheDestroyed()
    {
        using var host = EngineHost.Start();
        var first = new GameObject(host.Engine, "TestFirst").AddComponent<CanvasGroup>();
        var before = host.Engine.ComponentsOf<CanvasGroup>().Count;
        var second = new GameObject(host.Engine, "TestSecond").AddComponent<CanvasGroup>();
        var list = host.Engine.ComponentsOf<CanvasGroup>();
        Assert.Equal(before + 1, list.Count);
        Assert.Same(second, list[^1]);
        Assert.Same(first, list[^2]);

        host.Engine.Destroy(first.GameObject);
        Assert.Contains(first, list);
        host.Step();

        Assert.DoesNotContain(first, host.Engine.ComponentsOf<CanvasGroup>());
        Assert.Same(second, host.Engine.ComponentsOf<CanvasGroup>()[^1]);
        Assert.Equal(host.Engine.AllComponents<CanvasGroup>(), host.Engine.ComponentsOf<CanvasGroup>());
    }

    /// <summary>Canvases by sorting order then creation; within one, depth first in child order, an inactive
    /// element hiding its subtree.</summary>
    [Fact]
    public void DrawOrderIsDepthFirstByCanvasOrder()
    {
        using var host = EngineHost.Start();
        var low = Canvas(host, "TestLow", 20_000);
        var high = Canvas(host, "TestHigh", 30_000);
        var a = Child(host, "A", high);
        Child(host, "A1", a);
        Child(host, "A2", a);
        var b = Child(host, "B", high);
        Child(host, "B1", b);
        b.SetActive(false);
        Child(host, "C", high);
        Child(host, "L", low);

        var names = host.Engine.Ui.DrawOrder().Select(g => g.Name).SkipWhile(n => n != "TestLow").ToList();

        Assert.Equal(new[] { "TestLow", "L", "TestHigh", "A", "A1", "A2", "C" }, names);

        static GameObject Canvas(EngineHost host, string name, int order)
        {
            var go = new GameObject(host.Engine, name);
            go.AddComponent<Canvas>().SortingOrder = order;
            go.AddComponent<RectTransform>().Stretch();
            return go;
        }

        static GameObject Child(EngineHost host, string name, GameObject parent)
        {
            var go = new GameObject(host.Engine, name);
            go.Transform.SetParent(parent.Transform, keepWorld: false);
            go.AddComponent<RectTransform>();
            return go;
        }
    }
}
