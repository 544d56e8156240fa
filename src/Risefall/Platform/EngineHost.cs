using System.Numerics;

namespace Risefall.Platform;

/// <summary>Options of a headless engine.</summary>
public class EngineHostOptions
{
    /// <summary>Folder for the settings file; a fresh temporary folder when null, removed when the host is disposed.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>How the name of that temporary folder begins.</summary>
    public string TemporaryFolderPrefix { get; init; } = "engine-host-";

    public int Seed { get; init; } = 1;
    public double FrameSeconds { get; init; } = 1.0 / 60.0;
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
}

/// <summary>
/// The engine with headless back-ends and a manual clock, running whatever scene it is given: every frame is
/// run by <see cref="Step"/> or <see cref="Advance"/>, input comes from <see cref="Pointer"/>, <see cref="Click"/>
/// and <see cref="ReleaseKey"/>, sounds are recorded. Only one host may run at a time in a process;
/// <see cref="Dispose"/> resets every static.
/// </summary>
public class EngineHost : IDisposable
{
    private readonly List<Key> keysReleased = new();
    private readonly List<Key> keysPressed = new();
    private readonly List<PadButton> padPressed = new();
    private bool padUnplugged;
    private readonly bool ownsDataDirectory;
    private string typed = "";
    private bool disposed;
    private int errorsSeen;

    /// <summary>Makes the engine with <paramref name="makeEngine"/>, given the data folder and the screen.</summary>
    protected EngineHost(EngineHostOptions options, Func<string, ScreenInfo, Engine> makeEngine)
    {
        Options = options;
        ownsDataDirectory = options.DataDirectory is null;
        DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), options.TemporaryFolderPrefix + Guid.NewGuid().ToString("N"));
        Engine = makeEngine(DataDirectory, new ScreenInfo { Width = options.ScreenWidth, Height = options.ScreenHeight });
        Audio = (RecordingAudioBackend)Engine.Audio;
        Pointer = new HeadlessPointer(this);
    }

    /// <summary>A bare engine; <paramref name="scene"/> builds its objects (Awake runs once it returns).</summary>
    public static EngineHost Start(EngineHostOptions options, Action<Engine>? scene = null) =>
        new(options, (dataDir, screen) => CreateEngine(dataDir, screen, options.Seed, scene));

    public static EngineHost Start(Action<Engine>? scene = null) => Start(new EngineHostOptions(), scene);

    private static Engine CreateEngine(string dataDir, ScreenInfo screen, int seed, Action<Engine>? scene)
    {
        var log = new DebugLog();
        var settings = new SettingsStore(dataDir, log);
        var engine = new Engine(EngineServices.For(settings, log, seed) with { Screen = screen });
        engine.App.QuitHandler = engine.RequestQuit;
        using (engine.Building())
        {
            scene?.Invoke(engine);
        }
        return engine;
    }

    public EngineHostOptions Options { get; }
    public string DataDirectory { get; }
    public Engine Engine { get; }
    public HeadlessPointer Pointer { get; }
    public SettingsStore Settings => Engine.Settings;
    public IReadOnlyList<string> Log => Engine.Log.Lines;
    public RecordingAudioBackend Audio { get; }
    public GameClock Clock => Engine.Clock;

    /// <summary>Runs whole frames of <see cref="EngineHostOptions.FrameSeconds"/>. The engine logs exceptions of game
    /// code and goes on, as the desktop game must; here the first one ends the step as a failure.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            var input = Pointer.TakeFrame();
            Engine.RunFrame(Options.FrameSeconds, keysReleased.Count == 0 && keysPressed.Count == 0 && typed.Length == 0 && padPressed.Count == 0 && !padUnplugged ? input
                : input with { KeysReleased = keysReleased.ToArray(), KeysPressed = keysPressed.ToArray(), TextTyped = typed, PadPressed = padPressed.ToArray(), PadUnplugged = padUnplugged });
            keysReleased.Clear();
            keysPressed.Clear();
            padPressed.Clear();
            padUnplugged = false;
            typed = "";
            ThrowNewErrors();
        }
    }

    /// <summary>A quick drag of the pointer: pressed at (x, y), a frame, moved to (toX, toY) and let go, a frame.</summary>
    public void Drag(float x, float y, float toX, float toY)
    {
        Pointer.Press(x, y);
        Step();
        Pointer.MoveTo(toX, toY);
        Pointer.Release();
        Step();
    }

    /// <summary>Set to false to let game-code exceptions be only logged, as on the desktop.</summary>
    public bool ThrowOnGameErrors { get; set; } = true;

    private void ThrowNewErrors()
    {
        if (Engine.ErrorCount == errorsSeen)
        {
            return;
        }
        errorsSeen = Engine.ErrorCount;
        if (ThrowOnGameErrors && Engine.LastError is { } error)
        {
            throw new InvalidOperationException($"Game code threw in frame {Engine.Clock.FrameCount}: {error.Message}", error);
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(double seconds)
    {
        // A float argument such as 0.3f is a hair above 0.3; a thousandth of a frame of slack keeps it at 18 frames.
        var frames = (int)Math.Ceiling(seconds / Options.FrameSeconds - 1e-3);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Real time the host waits at most for the scene's off-frame work (<see cref="Engine.OffFrame"/>):
    /// a backend's calls, a start-up check.</summary>
    public TimeSpan OffFrameTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxSeconds"/>
    /// of game time. Off-frame work takes real time however fast the manual clock runs, so game time alone
    /// never ends the wait while some is under way: the host then waits for it (within
    /// <see cref="OffFrameTimeout"/>), hands its results to the game and looks again.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 60)
    {
        var limit = Engine.Clock.RealTime + maxSeconds;
        var deadline = DateTime.UtcNow + OffFrameTimeout;
        while (!condition())
        {
            if (Engine.Clock.RealTime >= limit
                && (!Engine.OffFrame.IsBusy || !Engine.OffFrame.WaitRunning(deadline - DateTime.UtcNow)))
            {
                return false;
            }
            Step();
        }
        return true;
    }

    /// <summary>Waits for the off-frame work and runs frames until its results are in and nothing more is under
    /// way (at least one frame); false when it is still busy after <see cref="OffFrameTimeout"/>.</summary>
    public bool Settle()
    {
        var deadline = DateTime.UtcNow + OffFrameTimeout;
        do
        {
            if (!Engine.OffFrame.WaitRunning(deadline - DateTime.UtcNow))
            {
                return false;
            }
            Step();
        }
        while (Engine.OffFrame.IsBusy);
        return true;
    }

    /// <summary>Types the characters at the next frame ('\b' backspace, '\r' Enter).</summary>
    public void Type(string text) => typed += text;

    /// <summary>Releases a key at the next frame.</summary>
    public void ReleaseKey(Key key) => keysReleased.Add(key);

    /// <summary>Presses a key at the next frame.</summary>
    public void PressKey(Key key) => keysPressed.Add(key);

    /// <summary>Presses a gamepad button at the next frame.</summary>
    public void PressPad(PadButton button) => padPressed.Add(button);

    /// <summary>Unplugs a pad at the next frame and runs that frame.</summary>
    public void UnplugPad()
    {
        padUnplugged = true;
        Step();
    }

    /// <summary>Presses a gamepad button at the next frame and runs that frame.</summary>
    public void TapPad(PadButton button)
    {
        PressPad(button);
        Step();
    }

    /// <summary>Presses a key at the next frame and runs that frame.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        Step();
    }

    /// <summary>Clicks the button on the named object as a click at its centre would. An inactive,
    /// covered or non-interactable button does nothing. Answers whether the click reached it.</summary>
    public bool Click(string controlName)
    {
        var go = Engine.Find(controlName);
        var button = go?.GetComponent<Button>();
        var clicked = button is not null && Engine.Ui.ClickAtCentre(button);
        ThrowNewErrors();
        return clicked;
    }

    /// <summary>Runs before the engine ends: the place to wait for work the scene started off the main thread.</summary>
    protected virtual void BeforeEngineDispose()
    {
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        BeforeEngineDispose();
        Engine.Dispose();
        if (ownsDataDirectory)
        {
            try
            {
                System.IO.Directory.Delete(DataDirectory, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A folder in the system's temporary folder; nothing else depends on it going.
            }
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>The primary pointer of the headless host, in world units through the camera.
/// Each call takes effect at the next frame.</summary>
public sealed class HeadlessPointer
{
    private readonly EngineHost host;
    private Vector2 screen;
    private bool held;
    private bool pressed;
    private bool released;

    internal HeadlessPointer(EngineHost host) => this.host = host;

    /// <summary>Fingers on the screen in every following frame; null (the default) for a mouse.</summary>
    public int? TouchCount { get; set; }

    public void Press(float worldX, float worldY)
    {
        screen = ToScreen(worldX, worldY);
        held = true;
        pressed = true;
    }

    public void MoveTo(float worldX, float worldY) => screen = ToScreen(worldX, worldY);

    public void Release()
    {
        held = false;
        released = true;
    }

    /// <summary>Presses at a screen point in pixels (bottom-left origin).</summary>
    public void PressScreen(Vector2 pixels)
    {
        screen = pixels;
        held = true;
        pressed = true;
    }

    /// <summary>Moves to a screen point in pixels (bottom-left origin), held or not.</summary>
    public void MoveToScreen(Vector2 pixels) => screen = pixels;

    private Vector2 ToScreen(float x, float y) =>
        host.Engine.MainCamera?.WorldToScreenPoint(new Vector3(x, y, 0)) ?? new Vector2(x, y);

    internal FrameInput TakeFrame()
    {
        var input = new FrameInput
        {
            PointerPosition = screen,
            PointerHeld = held,
            PointerPressed = pressed,
            PointerReleased = released,
            TouchCount = TouchCount,
        };
        pressed = false;
        released = false;
        return input;
    }
}
