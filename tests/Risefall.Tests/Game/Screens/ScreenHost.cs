/*
 * Starts a headless game on a data folder and gives the screen tests short ways to find, read and
 * click what is in it. Start takes a fresh folder unless the caller passes one, and steps one
 * frame before it hands the host over. IsShown, Text and Icon go through Object, which also finds
 * inactive objects. Flow, Sound and Countdown read static instances instead of a host, so they
 * need a started game.
 */
using Risefall.Content.Screens;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Tests.Game.Screens;

/// <summary>A headless game with the screens' objects at hand, on a data folder that outlives it.</summary>
internal static class ScreenHost
{
    // The folders outlive their hosts (a test may reopen one) but not the test run.
    private static readonly string Root = MakeRoot();

    /// <summary>
    /// Gives back a path only. A test that writes files there before Start has to create the folder
    /// itself.
    /// </summary>
    public static string NewDataFolder() => Path.Combine(Root, Guid.NewGuid().ToString("N"));

    private static string MakeRoot()
    {
        var root = Path.Combine(Path.GetTempPath(), "risefall-screens-" + Guid.NewGuid().ToString("N"));
        // Registered once per test process, because the static Root field is initialised a single
        // time.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Only the temporary folder is left untidy.
            }
        };
        return root;
    }

    public static HeadlessHost Start(string? dataFolder = null)
    {
        var host = HeadlessHost.Start(new HostOptions { DataDirectory = dataFolder ?? NewDataFolder() });
        host.Step();
        return host;
    }

    /// <summary>
    /// Throws with the name in the message, so a missing object does not turn up later as a null
    /// reference.
    /// </summary>
    public static GameObject Object(this HeadlessHost host, string name) =>
        host.Engine.FindIncludingInactive(name) ?? throw new InvalidOperationException("No object named " + name);

    public static bool IsShown(this HeadlessHost host, string name) => host.Object(name).ActiveInHierarchy;

    public static string Text(this HeadlessHost host, string name) => host.Object(name).GetComponent<TextLabel>()!.Text;

    public static string? Icon(this HeadlessHost host, string name) => host.Object(name).GetComponent<Image>()!.Sprite?.Name;

    public static PopupController Flow => PopupController.instance!;

    public static SoundController Sound => SoundController.instance!;

    public static SecondChance Countdown => PopupController.instance!.secondChancePopup!;

    public static readonly string[] SoundIcons = ["SoundIcon", "PauseSoundIcon"];
    public static readonly string[] MusicIcons = ["MusicIcon", "PauseMusicIcon"];

    /// <summary>
    /// Stops the test at the click itself; otherwise a missed click would show only as a wrong
    /// value in some later assert.
    /// </summary>
    public static void ClickOrFail(this HeadlessHost host, string name)
    {
        if (!host.Click(name))
        {
            throw new InvalidOperationException("The click did not reach " + name);
        }
    }

    /// <summary>
    /// The null target works for static and constant fields, and the cast needs each public field
    /// to hold a string.
    /// </summary>
    public static string[] ControlNames() =>
        typeof(ScreenNames).GetFields().Select(f => (string)f.GetValue(null)!).ToArray();
}
