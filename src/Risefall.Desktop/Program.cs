using System.Diagnostics;
using Risefall.Platform;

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

        // MonoGame probes the audio device once; a failure later would throw from every sound.
        IAudioBackend audio = MonoGameAudioBackend.TryInitialize(out var audioFailure)
            ? new MonoGameAudioBackend()
            : new SilentAudioBackend();
        var audioClock = Stopwatch.StartNew();
        if (options.Autoplay)
        {
            audio = new LoggingAudioBackend(audio, audioClock);
        }

        using var game = new RisefallGame(options, audio, audioFailure, sinceStart, audioClock);
        game.Run();
        return 0;
    }
}
