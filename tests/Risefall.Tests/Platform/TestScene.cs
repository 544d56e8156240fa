using System.Collections;
using System.Numerics;
using Risefall.Platform;

namespace Risefall.Tests.Platform;

/// <summary>A behaviour that writes its hooks, and the frame they ran in, to a shared list.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Events { get; set; } = new();
    public string Label { get; set; } = "";
    public bool LogUpdates { get; set; } = true;

    private void Add(string what) => Events.Add(Label.Length == 0 ? what : $"{Label} {what}");

    protected internal override void Awake() => Add("awake");

    protected internal override void Start() => Add("start");

    protected internal override void Update()
    {
        if (LogUpdates)
        {
            Add("update");
        }
    }

    protected internal override void FixedUpdate()
    {
        if (LogUpdates)
        {
            Add("fixed");
        }
    }

    protected internal override void OnDestroy() => Add("destroy");
}

internal static class TestScene
{
    /// <summary>A scene of one main camera away from the origin, so world and screen points differ.</summary>
    public static void WithCamera(Engine engine)
    {
        var go = new GameObject(engine, "Main Camera");
        go.Transform.Position = new Vector3(3.5f, 4.25f, -10);
        engine.MainCamera = go.AddComponent<Camera>();
        engine.MainCamera.OrthographicSize = 8.6f;
    }

    /// <summary>An object with a probe on it, after its creation frame has not yet run.</summary>
    public static Probe AddProbe(this EngineHost host, string name, List<string>? events = null, Transform? parent = null)
    {
        var go = new GameObject(host.Engine, name);
        go.Transform.SetParent(parent, keepWorld: false);
        var probe = go.AddComponent<Probe>();
        probe.LogUpdates = false;
        if (events is not null)
        {
            probe.Events = events;
        }
        return probe;
    }

    /// <summary>A routine that runs <paramref name="then"/> after one wait.</summary>
    public static IEnumerator After(object? wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>Steps frame by frame until the condition holds; answers how many frames that took, or -1.</summary>
    public static int FramesUntil(this EngineHost host, Func<bool> condition, int maxFrames)
    {
        for (var n = 1; n <= maxFrames; n++)
        {
            host.Step();
            if (condition())
            {
                return n;
            }
        }
        return -1;
    }

    /// <summary>A canvas above everything the game builds, for UI tests.</summary>
    public static GameObject TopCanvas(this EngineHost host)
    {
        var go = new GameObject(host.Engine, "TestCanvas");
        go.AddComponent<Canvas>().SortingOrder = 10_000;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>A 200 by 100 button centred at <paramref name="position"/> (canvas units from the centre).</summary>
    public static Button AddButton(this GameObject parent, string name, Vector2 position, List<string> clicks)
    {
        var go = new GameObject(parent.Engine, name);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(200, 100);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.AddListener(() => clicks.Add(name));
        return button;
    }
}
