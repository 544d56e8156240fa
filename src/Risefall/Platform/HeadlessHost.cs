using System.Numerics;

namespace Risefall.Platform;

/// <summary>Options of the headless host.</summary>
public sealed class HostOptions
{
    /// <summary>Folder for the settings file; a fresh temporary folder when null, removed when the host is disposed.</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; } = 1;
    public double FrameSeconds { get; init; } = 1.0 / 60.0;
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Serve ads from the local house network; false serves them from <see cref="HeadlessHost.Ads"/>,
    /// the scripted network, which loads nothing unless the test says so.</summary>
    public bool LocalAds { get; init; }

    /// <summary>Keep the embedded backend in the data folder (off by default: most tests need no database).</summary>
    public bool Backend { get; init; }

    /// <summary>The leaderboard server to use, if any.</summary>
    public string? BackendUrl { get; init; }

    /// <summary>Write analytics.jsonl in the data folder, as the desktop does.</summary>
    public bool AnalyticsFile { get; init; }

    /// <summary>The status the platform services' dependency check answers; null checks the data folder.</summary>
    public DependencyStatus? ServicesStatus { get; init; }

    /// <summary>Deployment settings of the run (no file is read): the test's values over
    /// <see cref="ScriptedAdNetwork.TestAccount"/>; a blank value takes a key away.</summary>
    public IReadOnlyDictionary<string, string>? Deployment { get; init; }
}

/// <summary>
/// The game with headless back-ends and a manual clock: every frame is run by <see cref="Step"/> or
/// <see cref="Advance"/>, input comes from <see cref="Pointer"/> and <see cref="Click"/>, sounds are recorded.
/// Only one host may run at a time in a process; <see cref="Dispose"/> resets every static.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly RecordingAudioBackend audio;
    private readonly List<Key> keysReleased = new();
    private readonly List<Key> keysPressed = new();
    private readonly bool ownsDataDirectory;
    private string typed = "";
    private bool disposed;
    private int errorsSeen;
    private ScriptedAdNetwork? scripted;

    private HeadlessHost(HostOptions options)
    {
        Options = options;
        ownsDataDirectory = options.DataDirectory is null;
        DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "risefall-headless-" + Guid.NewGuid().ToString("N"));
        var screen = new ScreenInfo { Width = options.ScreenWidth, Height = options.ScreenHeight };
        Engine = GameApp.Create(new AppOptions
        {
            DataDirectory = DataDirectory,
            Seed = options.Seed,
            LogToFile = false,
            Screen = screen,
            LocalAds = options.LocalAds,
            EmbeddedBackend = options.Backend,
            BackendUrl = options.BackendUrl,
            AdNetwork = engine => scripted = new GameObject(engine, "ScriptedAdNetwork").AddComponent<ScriptedAdNetwork>(),
            Deployment = new DeploymentSettings(WithTestAccount(options.Deployment)),
            AnalyticsToFile = options.AnalyticsFile,
            ServicesStatus = options.ServicesStatus,
        });
        audio = (RecordingAudioBackend)Engine.Audio;
        // Nothing opens a browser from a test: addresses are only noted.
        Engine.App.UrlLauncher = OpenedUrls.Add;
        Pointer = new HeadlessPointer(this);
    }

    public static HeadlessHost Start(HostOptions options) => new(options);

    private static Dictionary<string, string> WithTestAccount(IReadOnlyDictionary<string, string>? values)
    {
        var merged = new Dictionary<string, string>(ScriptedAdNetwork.TestAccount, StringComparer.Ordinal);
        foreach (var (key, value) in values ?? new Dictionary<string, string>())
        {
            merged[key] = value;
        }
        return merged;
    }

    public static HeadlessHost Start() => new(new HostOptions());

    public HostOptions Options { get; }
    public string DataDirectory { get; }
    public Engine Engine { get; }
    public HeadlessPointer Pointer { get; }
    public SettingsStore Settings => Engine.Settings;
    public IReadOnlyList<string> Log => Engine.Log.Lines;
    public RecordingAudioBackend Audio => audio;
    public GameClock Clock => Engine.Clock;
    public HeadlessBoard Board { get; } = new();

    /// <summary>The addresses the game asked to open, in order.</summary>
    public List<Uri> OpenedUrls { get; } = new();

    /// <summary>The scripted ad network the test drives (not with <see cref="HostOptions.LocalAds"/>, whose
    /// house ads are driven through their own controls).</summary>
    public ScriptedAdNetwork Ads => scripted ?? throw new InvalidOperationException("This host serves the local house ads; drive them through their controls.");

    /// <summary>Runs whole frames of <see cref="HostOptions.FrameSeconds"/>. The engine logs exceptions of game
    /// code and goes on, as the desktop game must; here the first one ends the step as a failure.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            var input = Pointer.TakeFrame();
            Engine.RunFrame(Options.FrameSeconds, keysReleased.Count == 0 && keysPressed.Count == 0 && typed.Length == 0 ? input
                : input with { KeysReleased = keysReleased.ToArray(), KeysPressed = keysPressed.ToArray(), TextTyped = typed });
            keysReleased.Clear();
            keysPressed.Clear();
            typed = "";
            ThrowNewErrors();
        }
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

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 60)
    {
        var limit = Engine.Clock.RealTime + maxSeconds;
        while (!condition())
        {
            if (Engine.Clock.RealTime >= limit)
            {
                return false;
            }
            Step();
        }
        return true;
    }

    /// <summary>Types the characters at the next frame ('\b' backspace, '\r' Enter).</summary>
    public void Type(string text) => typed += text;

    /// <summary>Releases a key at the next frame.</summary>
    public void ReleaseKey(Key key) => keysReleased.Add(key);

    /// <summary>Presses a key at the next frame.</summary>
    public void PressKey(Key key) => keysPressed.Add(key);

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

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        // The crash reporter's start-up check makes its folder from a worker: let it finish, so nothing is
        // written into the data folder once the host is gone.
        foreach (var go in Engine.Objects)
        {
            if (go.GetComponent<Risefall.Services.CrashReporterInit>() is { Completion: { } check })
            {
                check.Wait(TimeSpan.FromSeconds(5));
            }
        }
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
    }
}

/// <summary>The primary pointer of the headless host, in world units through the camera.
/// Each call takes effect at the next frame.</summary>
public sealed class HeadlessPointer
{
    private readonly HeadlessHost host;
    private Vector2 screen;
    private bool held;
    private bool pressed;
    private bool released;

    internal HeadlessPointer(HeadlessHost host) => this.host = host;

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
        };
        pressed = false;
        released = false;
        return input;
    }
}
