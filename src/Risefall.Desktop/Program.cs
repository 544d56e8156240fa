using System.Diagnostics;
using System.Runtime.InteropServices;
using Risefall.Content.Art;
using Risefall.Platform;
using Risefall.Services;
using SkiaSharp;

namespace Risefall.Desktop;

public static class Program
{
    [STAThread]
    public static int Main(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Risefall: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        // Loading the picture library costs a tenth of a second on first use; do it while the window opens.
        _ = Task.Run(WarmUpPictures);
        // MonoGame probes the audio device once, before the first sound; a failure later would throw from every
        // sound. OpenAL's start (a library to load, a device to open) runs beside the window's, and the scene
        // build, which hands the back-end to the engine, waits for it.
        var audioClock = new Stopwatch();
        var audio = Task.Run(() => MakeAudio(options, audioClock));

        // Taskbars and window rules know the game by its X11 class; SDL reads it when the window is made.
        Sdl.TrySetHint("SDL_VIDEO_X11_WMCLASS", "Risefall");
        Sdl.TrySetHint("SDL_APP_NAME", "Risefall");
        using var game = new RisefallGame(options, audio, sinceStart, audioClock);
        // Ctrl+C in a terminal, or the session ending: leave through the window's own exit, which saves.
        using var interrupt = OnSignal(PosixSignal.SIGINT, Stop);
        using var terminate = OnSignal(PosixSignal.SIGTERM, Stop);
        try
        {
            game.Run();
        }
        catch (Exception e)
        {
            // The log file is where a player's report starts; the crash report, when the reporter runs, holds
            // the whole fault and the log one line pointing at it.
            Console.Error.WriteLine($"Risefall stopped: {e}");
            if (CrashReporter.Current?.Report(e) is null)
            {
                game.Engine?.Log.Error($"Risefall stopped: {e}");
            }
            game.Engine?.Dispose();
            return 1;
        }
        return game.ExitCode;

        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            game.RequestStop();
        }
    }

    private static (IAudioBackend Audio, string? Failure) MakeAudio(CommandLine options, Stopwatch audioClock)
    {
        IAudioBackend audio = MonoGameAudioBackend.TryInitialize(out var failure)
            ? new MonoGameAudioBackend()
            : new SilentAudioBackend();
        // Game time of sounds counts from the device's opening, as a recording of the device does.
        audioClock.Start();
        // Stacked sounds (a row of blocks breaking) would otherwise add up past full scale and clip.
        audio = new AudioMixer(audio, () => audioClock.Elapsed.TotalSeconds);
        if (options.Autoplay)
        {
            audio = new LoggingAudioBackend(audio, audioClock);
        }
        return (audio, failure);
    }

    /// <summary>Where a system has no such signal the game simply goes without the handler.</summary>
    private static PosixSignalRegistration? OnSignal(PosixSignal signal, Action<PosixSignalContext> handler)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, handler);
        }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException)
        {
            return null;
        }
    }

    private static void WarmUpPictures()
    {
        try
        {
            Painter.Paint(8, 8, canvas =>
            {
                using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
                canvas.DrawCircle(4, 4, 3, paint);
            });
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            // The scene will report it when it paints for real.
        }
    }
}
