using Risefall.Platform;

namespace Risefall.UI;

/// <summary>
/// Watches the screen size (on the desktop, the game's part of the window, which follows every resize) and
/// tells the registered components when it changes, then every frame for <see cref="durationUpdate"/>
/// seconds of real time, so that a window dragged across sizes is followed while a paused game stands still.
/// </summary>
public sealed class MultipleWindow : Behaviour
{
    public static MultipleWindow? instance;

    public int currentWidth;
    public int currentHeight;

    /// <summary>Real time, in seconds, until which updates are sent.</summary>
    public float beginUpdate = -1;
    public float durationUpdate = 1;
    public List<IWindowChangeAction> windows = new();

    protected internal override void Awake()
    {
        instance = this;
        currentWidth = Engine.Screen.Width;
        currentHeight = Engine.Screen.Height;
    }

    public void AddWindowChange(IWindowChangeAction window) => windows.Add(window);

    protected internal override void Update()
    {
        var screen = Engine.Screen;
        var now = (float)Clock.RealTime;
        if (screen.Width != currentWidth || screen.Height != currentHeight)
        {
            currentWidth = screen.Width;
            currentHeight = screen.Height;
            foreach (var window in windows.ToArray())
            {
                window.WindowChangeStart();
            }
            beginUpdate = now + durationUpdate;
        }
        // A hair of slack: the frame that lands on the last second exactly still counts.
        if (now <= beginUpdate + 1e-5f)
        {
            foreach (var window in windows.ToArray())
            {
                window.WindowChangeUpdate();
            }
        }
    }

    [ResetStatics]
    internal static void ResetStatics() => instance = null;
}
