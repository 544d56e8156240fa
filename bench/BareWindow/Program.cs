using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Risefall.Desktop;

// The anchor of the performance comparison: a MonoGame DesktopGL window that clears the screen and does
// nothing else, with the game's window settings and the game's --size, --uncapped and --measure options.
var size = (Width: 540, Height: 960);
var uncapped = false;
string? measure = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard needs a value after the option: a trailing --size falls through to the usage
        // message. "540x960" splits into 540 and 960.
        case "--size" when i + 1 < args.Length:
            var parts = args[++i].Split('x');
            size = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
            break;
        case "--uncapped":
            uncapped = true;
            break;
        case "--measure" when i + 1 < args.Length:
            measure = args[++i];
            break;
        default:
            Console.Error.WriteLine("Usage: BareWindow [--size WxH] [--uncapped] [--measure NAME]");
            return 2;
    }
}
using var game = new BareGame(size.Width, size.Height, uncapped, measure);
game.Run();
return 0;

internal sealed class BareGame : Game
{
    private readonly FrameMeasure? measure;
    private bool drawn;

    public BareGame(int width, int height, bool uncapped, string? measureName)
    {
        _ = new GraphicsDeviceManager(this)
        {
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = !uncapped,
            PreferMultiSampling = false,
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
        };
        IsFixedTimeStep = !uncapped;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        if (measureName is not null)
        {
            // A whole game has no counterpart here; the anchor then runs as long as at the menu.
            measure = measureName == "start" ? FrameMeasure.ToFirstFrame() : new FrameMeasure(measureName, 240, 600);
            // As the game does when measured: without the focus MonoGame would sleep between frames.
            InactiveSleepTime = TimeSpan.Zero;
        }
    }

    protected override void Update(GameTime gameTime)
    {
        // Update runs before the first Draw, so the first call passes false.
        measure?.Frame(drawn);
        if (measure is { Done: true })
        {
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        if (!drawn)
        {
            drawn = true;
            FrameMeasure.FirstFrameDrawn();
        }
        base.Draw(gameTime);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        base.OnExiting(sender, args);
        if (measure is not null)
        {
            Console.WriteLine(measure.Report());
        }
    }
}
