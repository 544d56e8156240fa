using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Tests.Game.Screens;

/// <summary>Plays the screens through the focus, with the keys or with a pad alone: the arrows (or the pad's
/// D-pad) move it, the confirm key (or A) presses.</summary>
internal sealed class FocusDriver(HeadlessHost host, bool pad)
{
    private static readonly GameAction[] Arrows = [GameAction.Up, GameAction.Down, GameAction.Left, GameAction.Right];

    public static ScreenFocus Focus => ScreenFocus.instance!;

    public void Press(GameAction action)
    {
        if (pad)
        {
            host.TapPad(Controls.PadButtons(action)[0]);
        }
        else
        {
            host.TapKey(Controls.instance!.KeysOf(action)[0]);
        }
    }

    /// <summary>Every control a click at its centre would press now.</summary>
    public List<Button> Pressable() => host.Engine.AllComponents<Button>()
        .Where(b => b.GameObject.GetComponent<RectTransform>() is { } rt && UiSystem.IsInteractable(b)
            && host.Engine.Ui.ButtonAt(host.Engine.Ui.ScreenRect(rt).Center) == b)
        .ToList();

    /// <summary>Where each arrow leads from each control of the screen, found by trying it.</summary>
    public Dictionary<Button, Button?[]> Graph()
    {
        var graph = new Dictionary<Button, Button?[]>();
        foreach (var from in Pressable())
        {
            var to = new Button?[Arrows.Length];
            for (var i = 0; i < Arrows.Length; i++)
            {
                Focus.FocusOn(from);
                Press(Arrows[i]);
                to[i] = Focus.Focused;
            }
            graph[from] = to;
        }
        return graph;
    }

    /// <summary>The controls the arrows reach from the control.</summary>
    public static HashSet<Button> Reached(Dictionary<Button, Button?[]> graph, Button start)
    {
        var seen = new HashSet<Button> { start };
        var queue = new Queue<Button>([start]);
        while (queue.Count > 0)
        {
            foreach (var next in graph.GetValueOrDefault(queue.Dequeue()) ?? [])
            {
                if (next is not null && seen.Add(next))
                {
                    queue.Enqueue(next);
                }
            }
        }
        return seen;
    }

    /// <summary>Shows the focus (the first key only shows it), then moves it to the named control by arrows
    /// alone, by the shortest way, and presses it; then one more frame.</summary>
    public void PressControl(string name)
    {
        if (!Focus.Shown || Focus.Focused is null)
        {
            Press(GameAction.Down);
        }
        Assert.True(Focus.Shown, "the first key showed no focus");
        var start = Focus.Focused!;
        var target = host.Engine.Find(name)?.GetComponent<Button>();
        Assert.NotNull(target);
        var graph = Graph();
        var path = Path(graph, start, target);
        Assert.True(path is not null, $"no way by arrows from {start.GameObject.Name} to {name}");
        Focus.FocusOn(start);
        foreach (var arrow in path)
        {
            Press(arrow);
        }
        Assert.Same(target, Focus.Focused);
        Press(GameAction.Confirm);
        // A screen the press opened takes the focus in the next frame.
        host.Step();
    }

    private static List<GameAction>? Path(Dictionary<Button, Button?[]> graph, Button from, Button to)
    {
        var back = new Dictionary<Button, (Button From, GameAction By)>();
        var queue = new Queue<Button>([from]);
        var seen = new HashSet<Button> { from };
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == to)
            {
                var path = new List<GameAction>();
                for (var b = to; b != from; b = back[b].From)
                {
                    path.Insert(0, back[b].By);
                }
                return path;
            }
            var next = graph.GetValueOrDefault(at) ?? [];
            for (var i = 0; i < next.Length; i++)
            {
                if (next[i] is { } n && seen.Add(n))
                {
                    back[n] = (at, Arrows[i]);
                    queue.Enqueue(n);
                }
            }
        }
        return null;
    }
}
