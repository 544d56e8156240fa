/*
 * Sends focus changes to a running engine and checks that losing focus writes unsaved settings to
 * disk, while listeners hear of real changes alone.
 */
using Risefall.Platform;

namespace Risefall.Tests.Platform;

public sealed class FocusTests : IDisposable
{
    private readonly EngineHost host = EngineHost.Start();

    public void Dispose() => host.Dispose();

    [Fact]
    public void LosingTheFocusSavesTheSettingsAndTellsListenersOncePerChange()
    {
        var notices = new List<bool>();
        host.Engine.FocusChanged += notices.Add;
        host.Settings.SetInt("probe", 7);
        Assert.True(host.Settings.HasUnsavedChanges);

        host.Engine.NotifyFocusChanged(false);
        // Repeats the state the engine is already in, so it must add no second false to the
        // notices.
        host.Engine.NotifyFocusChanged(false);

        Assert.False(host.Settings.HasUnsavedChanges);
        Assert.True(File.Exists(host.Settings.FilePath));
        Assert.False(host.Engine.HasFocus);

        host.Engine.NotifyFocusChanged(true);
        Assert.Equal(new[] { false, true }, notices);
        Assert.True(host.Engine.HasFocus);
    }
}
