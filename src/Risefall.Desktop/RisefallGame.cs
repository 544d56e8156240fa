using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Risefall.Content.Sounds;
using Risefall.Platform;

namespace Risefall.Desktop;

/// <summary>The window: runs the engine's frame at 60 per second, feeds it the mouse and keys while the
/// window has the focus, records the scene at the engine's drawing step and draws it when MonoGame draws,
/// once its catch-up steps are done. What drives it besides the player is in <see cref="Drivers"/>.</summary>
public sealed partial class RisefallGame : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly CommandLine options;
    private readonly Task<(IAudioBackend Audio, string? Failure)> audioProbe;
    private IAudioBackend? audio;
    private AudioMixer? mixer;
    private CursorShape cursor;
    private readonly Stopwatch sinceStart;
    private readonly string? dataFolder;
    private readonly string? placementProblem;
    private (int X, int Y)? restorePosition;
    private readonly Stopwatch audioClock;

    private readonly Task<Built> building;
    private readonly Task<byte[]> icon;
    private Task? soundsMade;
    private Engine? engine;
    private TextureCache? textures;
    private SceneRenderer? renderer;
    private DesktopInput? input;
    private bool wasActive = true;
    private (int Width, int Height) windowedSize;
    private bool screenshotRequested;
    private GameArea area = new(0, 0, 1, 1);
    private readonly HashSet<string> drawFaults = new();
    private readonly FramePacing pacing = new();
    private bool iconSet;
    private volatile bool stopRequested;
    private long framesDrawn;
    private Func<int, int, System.Numerics.Vector2>? pointerPixels;
    private readonly Drivers drivers;
    private bool recordPending;
    private bool drawnInStep;
    private bool lastDrawShown;
    private long framesSkipped;
    private long framesReused;
    private long pixelsRedrawn;
    private long pixelsShown;

    /// <param name="audio">The audio back-end, being made while the window opens.</param>
    public RisefallGame(CommandLine options, Task<(IAudioBackend Audio, string? Failure)> audio, Stopwatch sinceStart, Stopwatch audioClock)
    {
        this.audioClock = audioClock;
        this.options = options;
        audioProbe = audio;
        this.sinceStart = sinceStart;
        graphics = new GraphicsDeviceManager(this)
        {
            // Borderless fullscreen; switching the display mode misbehaves when changed between toggles.
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = !options.Uncapped,
            PreferMultiSampling = false,
        };
        // None when it cannot be used: the game says so once and keeps everything in memory.
        dataFolder = DataPaths.Resolve(options.DataDirectory, GameNames.App).Usable;
        windowedSize = options.WindowSize ?? FitPortrait();
        if (options.WindowSize is null && dataFolder is not null && WindowPlacement.Load(dataFolder, out placementProblem) is { } placed)
        {
            // SDL is up once the base constructor has run, so the screens can be asked.
            var (w, h, at) = placed.OnScreens(Sdl.Screens(), (MinimumWidth, MinimumHeight));
            windowedSize = (w, h);
            restorePosition = at;
        }
        graphics.PreferredBackBufferWidth = windowedSize.Width;
        graphics.PreferredBackBufferHeight = windowedSize.Height;
        IsFixedTimeStep = !options.Uncapped;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        drivers = new Drivers(options);
        if (drivers.Measuring)
        {
            // A measure plays on when another window takes the focus: MonoGame would sleep between its frames.
            InactiveSleepTime = TimeSpan.Zero;
        }
        IsMouseVisible = true;

        // The scene needs no graphics device: build it while the window and its OpenGL context are made.
        var fitted = GameArea.Fit(windowedSize.Width, windowedSize.Height);
        var screen = new ScreenInfo { Width = fitted.Width, Height = fitted.Height };
        building = Task.Run(() => Build(screen));
        // Painted beside the window's opening too, not on the main thread once the window exists.
        icon = Task.Run(() => WindowIcon.Paint());
    }

    private sealed record Built(Engine Engine, FontProvider Fonts, TimeSpan FontTime, TimeSpan SceneTime, IAudioBackend Audio, string? AudioFailure);

    private Built Build(ScreenInfo screen)
    {
        var started = Stopwatch.GetTimestamp();
        var fonts = FontProvider.Create(options.FontFile);
        var fontTime = Stopwatch.GetElapsedTime(started);
        var (audio, audioFailure) = audioProbe.GetAwaiter().GetResult();
        started = Stopwatch.GetTimestamp();
        var built = GameApp.Create(new AppOptions
        {
            DataDirectory = options.DataDirectory,
            Seed = options.Seed,
            Verbose = options.Verbose,
            LocalAds = !options.NoAds,
            EmbeddedBackend = true,
            BackendUrl = options.BackendUrl,
            Audio = audio,
            Screen = screen,
            TextMeasure = fonts,
        });
        PaintFirstScreen(built);
        return new Built(built, fonts, fontTime, Stopwatch.GetElapsedTime(started), audio, audioFailure);
    }

    /// <summary>Paints the pictures of the first screen, in parallel, while the window is still opening, rather
    /// than one after another on the main thread at the first frame. Only those over the last element that fills
    /// the screen (the menu's background): the ones under it are not drawn, and would hold their pixels.</summary>
    private static void PaintFirstScreen(Engine built)
    {
        var order = built.Ui.DrawOrder();
        var first = 0;
        for (var i = order.Count - 1; i >= 0 && first == 0; i--)
        {
            if (order[i].GetComponent<Image>() is { Enabled: true } && order[i].GetComponent<RectTransform>() is { } rt
                && built.Ui.ScreenRect(rt) is var r && r.Min.X <= 0 && r.Min.Y <= 0
                && r.Max.X >= built.Screen.Width && r.Max.Y >= built.Screen.Height)
            {
                first = i;
            }
        }
        var images = new HashSet<PixelImage>();
        for (var i = first; i < order.Count; i++)
        {
            if (order[i].GetComponent<Image>() is { Enabled: true, Sprite: { } sprite })
            {
                images.Add(sprite.Image);
            }
        }
        try
        {
            Parallel.ForEach(images, image => _ = image.Pixels);
        }
        catch (AggregateException e)
        {
            // The frame that draws them paints them again and reports what fails.
            built.Log.Warning($"Pictures not painted ahead: {e.InnerException?.Message}");
        }
    }

    /// <summary>Asks the game to end at its next frame, the way closing the window does (from any thread:
    /// Ctrl+C or a termination signal).</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>Non-zero when a screenshot asked for on the command line could not be written.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The engine, once the window exists.</summary>
    public Engine? Engine => engine;

    protected override void Initialize()
    {
        Window.Title = "Risefall";
        if (BitConverter.IsLittleEndian)
        {
            try
            {
                iconSet = Sdl.TrySetIcon(Window.Handle, icon.GetAwaiter().GetResult(), WindowIcon.Size, WindowIcon.Size);
            }
            catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException)
            {
                // Without the picture library the window keeps the default icon.
            }
        }
        Window.AllowUserResizing = true;
        Sdl.TrySetMinimumSize(Window.Handle, MinimumWidth, MinimumHeight);
        input = new DesktopInput(Window);
        base.Initialize();
    }

    protected override void LoadContent()
    {
        var (built, fonts, fontTime, sceneTime, madeAudio, audioFailure) = building.GetAwaiter().GetResult();
        audio = madeAudio;
        engine = built;
        textures = new TextureCache(GraphicsDevice) { Warn = engine.Log.Warning };
        renderer = new SceneRenderer(GraphicsDevice, textures, fonts);
        UpdateScreen(engine.Screen);
        if (Unwrap<LoggingAudioBackend>(audio) is { } logging)
        {
            logging.Log = engine.Log;
        }
        else if (Unwrap<MonoGameAudioBackend>(audio) is { } mg)
        {
            mg.Log = engine.Log;
        }
        mixer = Unwrap<AudioMixer>(audio);
        drivers.Start(engine, () => audioClock.Elapsed.TotalSeconds);
        engine.App.QuitHandler = Exit;
        engine.App.FullscreenHandler = SetFullscreen;
        engine.App.ClipboardHandler = Sdl.TrySetClipboardText;
        engine.App.MinimiseHandler = () =>
        {
            if (!Sdl.TryMinimise(Window.Handle))
            {
                engine.Log.Warning("Window: could not minimise");
            }
        };
        engine.DrawCallback = RecordScene;
        engine.Log.Info(BuildDescription());
        engine.Log.Info($"Window {engine.Screen.Width}x{engine.Screen.Height}, {GraphicsDevice.Adapter.Description}{(iconSet ? "" : ", default icon")}");
        engine.Log.Info($"Fonts: {fonts.Description} ({fontTime.TotalMilliseconds:0} ms); scene built in {sceneTime.TotalMilliseconds:0} ms while the window opened");
        engine.Log.Info(audioFailure is null ? "Audio: MonoGame sound effects" : $"Audio: no device ({audioFailure}); the game runs silently");
        if (placementProblem is not null)
        {
            engine.Log.Warning(placementProblem);
        }
        // Mesa sizes the window's drawing buffer anew only when a frame is presented: until then it keeps the size the
        // window was made at, and the first frame would be drawn cut to that. Present an empty one first.
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        GraphicsDevice.Present();
    }

    /// <summary>Which build this is, as a player's report needs it: the version with its commit (the release
    /// archives carry the same in their names), the system it was built for and where the runtime came from.</summary>
    private static string BuildDescription()
    {
        var version = typeof(RisefallGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
        var runtimeDir = Path.GetDirectoryName(typeof(object).Assembly.Location);
        var selfContained = runtimeDir is not null
            && string.Equals(Path.GetFullPath(runtimeDir), Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppContext.BaseDirectory)), StringComparison.Ordinal);
        return $"Build {version} for {RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}, "
            + (selfContained ? "self-contained" : $"runtime in {runtimeDir}");
    }

    protected override void Update(GameTime gameTime)
    {
        if (engine is null)
        {
            return;
        }
        RestorePosition();
        FollowWindowSize();
        TrackPlacement(false);
        UpdateScreen(engine.Screen);
        FollowFrameRate(engine.Clock.TargetFrameRate);

        if (IsActive != wasActive)
        {
            wasActive = IsActive;
            engine.Log.Info((IsActive ? "Window: focus back" : "Window: focus lost") + (drivers.Measuring ? " (measuring: the game plays on)" : ""));
            renderer?.ForgetShownFrame();
            if (!drivers.Measuring)
            {
                engine.NotifyFocusChanged(IsActive);
            }
        }
        drivers.BeforeInput(engine, audioClock.Elapsed.TotalSeconds);
        var frame = input!.Read(IsActive, pointerPixels ??= PointerPixels, audioClock.Elapsed.TotalSeconds);
        if (input.PadChange is { } plugged)
        {
            engine.Log.Info(plugged ? "Gamepad plugged in" : "Gamepad unplugged");
        }
        if (input.ToggleFullscreen)
        {
            ToggleFullscreen();
        }
        screenshotRequested |= input.Screenshot;
        frame = drivers.Input(frame);
        // Uncapped, every frame is a 60th of a second of the game, so the game plays out as it does capped.
        engine.RunFrame(options.Uncapped ? 1.0 / 60.0 : gameTime.ElapsedGameTime.TotalSeconds, frame);
        mixer?.Tick();
        if (engine.Input.Cursor != cursor)
        {
            cursor = engine.Input.Cursor;
            Microsoft.Xna.Framework.Input.Mouse.SetCursor(cursor == CursorShape.Hand ? Microsoft.Xna.Framework.Input.MouseCursor.Hand : Microsoft.Xna.Framework.Input.MouseCursor.Arrow);
        }
        var driversDone = drivers.FrameEnded(engine, soundsMade is { IsCompleted: true });
        if (engine.QuitRequested || stopRequested || driversDone)
        {
            Exit();
        }
        base.Update(gameTime);
    }

    /// <summary>The game's frame-rate cap, when it sets one; 60 per second otherwise.</summary>
    private void FollowFrameRate(int target)
    {
        if (options.Uncapped)
        {
            return;
        }
        var rate = target > 0 ? Math.Clamp(target, 10, 240) : 60;
        var step = TimeSpan.FromSeconds(1.0 / rate);
        if (TargetElapsedTime != step)
        {
            TargetElapsedTime = step;
        }
    }

    /// <summary>Step 7 of the engine's frame: the scene is recorded as it stands. It is drawn when MonoGame
    /// draws (<see cref="BeginDraw"/>), once per shown frame after the steps that catch up on a slow one; the
    /// first frame, a picture asked for and every frame of a screenshot run are drawn here, at their own step.</summary>
    private void RecordScene()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (engine is null || renderer is null || pp.BackBufferWidth <= 0 || pp.BackBufferHeight <= 0)
        {
            return;
        }
        if (recordPending)
        {
            // Caught up before it was shown: only the last step before a frame is shown is drawn.
            framesSkipped++;
        }
        GraphicsDevice.Viewport = new Viewport(area.X, area.Y, area.Width, area.Height);
        try
        {
            renderer.MayReuseShownFrame = !drivers.DrawsEveryFrame && !screenshotRequested && !options.AlwaysDraw;
            renderer.Record(engine);
        }
        catch (Exception e) when (IsDrawFault(e))
        {
            DrawFault(e);
            recordPending = false;
            return;
        }
        finally
        {
            GraphicsDevice.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        }
        if (framesDrawn == 0 || drivers.DrawsEveryFrame || screenshotRequested)
        {
            recordPending = false;
            lastDrawShown = DrawRecorded();
            drawnInStep = true;
            if (framesDrawn == 1 && lastDrawShown)
            {
                // MonoGame presents only after the next fixed step and the steps that catch up on this slow first
                // frame (about 20 ms, five more steps): show this one now.
                GraphicsDevice.Present();
                drawnInStep = false;
            }
            return;
        }
        recordPending = true;
        drawnInStep = false;
    }

    /// <summary>MonoGame's drawing, once per shown frame: draws the last recorded scene; nothing is presented
    /// when it is the picture already on screen.</summary>
    protected override bool BeginDraw()
    {
        if (!base.BeginDraw())
        {
            return false;
        }
        if (recordPending)
        {
            recordPending = false;
            return DrawRecorded();
        }
        if (drawnInStep)
        {
            drawnInStep = false;
            return lastDrawShown;
        }
        return false;
    }

    /// <summary>Draws the recorded scene into the back buffer; answers whether there is a new picture to present.</summary>
    private bool DrawRecorded()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (engine is null || renderer is null || pp.BackBufferWidth <= 0 || pp.BackBufferHeight <= 0)
        {
            return false;
        }
        var rendered = false;
        try
        {
            var drawStarted = Stopwatch.GetTimestamp();
            if (renderer.ReusedShownFrame)
            {
                // The same picture as the one on screen: nothing reaches the device, and nothing is presented.
                framesReused++;
            }
            else
            {
                // Bars first, over the whole buffer; then the game in its own viewport.
                GraphicsDevice.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
                GraphicsDevice.ScissorRectangle = new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
                // The bars beside the portrait area take the game's own background, not black.
                var bars = engine.MainCamera?.BackgroundColor ?? Platform.Color.Black;
                var barsColor = new Microsoft.Xna.Framework.Color(bars.R, bars.G, bars.B);
                if (area.X != 0 || area.Y != 0 || area.Width != pp.BackBufferWidth || area.Height != pp.BackBufferHeight)
                {
                    // Only where there are bars: the game's kept frame is copied over all of its area.
                    GraphicsDevice.Clear(barsColor);
                }
                GraphicsDevice.Viewport = new Viewport(area.X, area.Y, area.Width, area.Height);
                renderer.Render(barsColor);
                pixelsRedrawn += renderer.PixelsRedrawn;
                pixelsShown += (long)area.Width * area.Height;
                renderer.Shown();
                rendered = true;
            }
            pacing.Drawn(Stopwatch.GetElapsedTime(drawStarted), engine.Log);
        }
        catch (Exception e) when (IsDrawFault(e))
        {
            DrawFault(e);
        }
        GraphicsDevice.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        framesDrawn++;
        var file = drivers.Drawn(framesDrawn, engine);
        if (framesDrawn == 1)
        {
            // The sounds (the music above all: a tenth of a second of every core) are made now rather than beside
            // the window's opening, which they slowed by more than that; the music starts once it is ready.
            soundsMade = GameSounds.StartMaking();
            var sinceProcess = DateTime.Now - Process.GetCurrentProcess().StartTime;
            engine.Log.Info($"First frame drawn {sinceStart.Elapsed.TotalMilliseconds:0} ms after Main, {sinceProcess.TotalMilliseconds:0} ms after process start; {textures!.Count} pictures ({textures.Bytes / 1048576.0:0.0} MB) painted in {textures.PaintTime.TotalMilliseconds:0} ms and uploaded in {(textures.UploadTime - textures.PaintTime).TotalMilliseconds:0} ms");
        }
        // The screenshots' lambdas live in methods of their own: captured here, their closure would be made
        // at every frame.
        if (screenshotRequested)
        {
            screenshotRequested = false;
            SaveScreenshotToPictures(DataPaths.Pictures(engine.Settings.Directory, GameNames.App) ?? ".");
        }
        if (file is not null)
        {
            ExitCode = SaveScreenshotTo(file) ? 0 : 1;
            Exit();
        }
        return rendered;
    }

    private static bool IsDrawFault(Exception e) =>
        e is InvalidOperationException or ArgumentException or NullReferenceException or IndexOutOfRangeException;

    /// <summary>A fault in one frame's drawing costs that frame, not the game.</summary>
    private void DrawFault(Exception e)
    {
        if (drawFaults.Add(e.GetType().Name + e.Message))
        {
            engine?.Log.Error($"Drawing failed: {e}");
        }
        renderer?.Reset();
    }

    private void SaveScreenshotToPictures(string dir) =>
        SaveScreenshot(dir, (rgba, w, h) => Screenshot.WriteToFolder(dir, rgba, w, h, DateTime.Now));

    private bool SaveScreenshotTo(string file) =>
        SaveScreenshot(file, (rgba, w, h) =>
        {
            Screenshot.WritePng(file, rgba, w, h);
            return file;
        });

    private bool SaveScreenshot(string path, Func<byte[], int, int, string> write)
    {
        try
        {
            var (rgba, w, h) = Screenshot.Capture(GraphicsDevice);
            path = write(rgba, w, h);
            engine?.Log.Info($"Screenshot {w}x{h} written to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine?.Log.Error($"Screenshot not written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The back-end of type T in a chain of wrapping back-ends, if there is one.</summary>
    internal static T? Unwrap<T>(IAudioBackend? audio) where T : class, IAudioBackend
    {
        for (var a = audio; a is not null;)
        {
            if (a is T found)
            {
                return found;
            }
            a = a switch
            {
                LoggingAudioBackend l => l.Inner,
                AudioMixer m => m.Inner,
                _ => null,
            };
        }
        return null;
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        base.OnExiting(sender, args);
        TrackPlacement(true);
        // The share of the drawn frames' pixels drawn again (the rest kept from the frame before).
        var redrawn = string.Create(CultureInfo.InvariantCulture, $"redrawn_pct={100.0 * pixelsRedrawn / Math.Max(1, pixelsShown):0.0}");
        if (drivers.Report(redrawn) is { } report)
        {
            Console.WriteLine(report);
        }
        if (engine is not null)
        {
            engine.Log.Info($"Exiting; {framesDrawn} frames drawn, {framesSkipped} catch-up steps not drawn, {framesReused} unchanged frames not presented, {renderer?.StaticLayerDraws ?? 0} bottom-layer redraws, peak memory {FrameMeasure.PeakResidentKib() / 1024.0:0} MiB");
            engine.Dispose();
            engine = null;
        }
        (audio as IDisposable)?.Dispose();
        textures?.Dispose();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // Mesa's software renderer (llvmpipe, as under Xvfb) can hang for good when SDL closes the display
            // while a frame it was handed is still queued: one of its threads leaves, the others wait for it,
            // and the process never ends. The last update's drawing, never presented once the game exits, is
            // such a frame; have it carried out before MonoGame and SDL tear the context down.
            Sdl.TryFinishDrawing();
        }
        base.Dispose(disposing);
    }
}
