using System.Globalization;
using Risefall.Tests.Game.Screens;
using Risefall.Content.Screens;
using Risefall.Desktop;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Tests.Content.Screens;

/// <summary>Every label of every screen, measured with the fonts the desktop draws with.</summary>
public sealed class ReadableTextTests
{
    internal static readonly Lazy<FontProvider> Fonts = new(() => FontProvider.Create(null));

    /// <summary>The labels under a canvas (world text is sized in cells), built or not yet shown.</summary>
    internal static List<TextLabel> CanvasLabels(Engine engine) =>
        engine.AllComponents<TextLabel>().Where(l => UiSystem.FindCanvas(l.GameObject) is not null).ToList();

    internal static HeadlessHost Start(int windowWidth, int windowHeight, CultureInfo? language = null)
    {
        var area = GameArea.Fit(windowWidth, windowHeight);
        var host = HeadlessHost.Start(new HostOptions
        {
            ScreenWidth = area.Width,
            ScreenHeight = area.Height,
            LocalAds = true,
            SystemLanguage = language ?? Language.English,
        });
        host.Engine.TextMeasure = Fonts.Value;
        host.Step();
        return host;
    }

    /// <summary>Each label whose capitals, drawn at the size it fits its box with, are under 12 pixels tall,
    /// or whose text is wider than its box even so.</summary>
    internal static List<string> Faults(HeadlessHost host)
    {
        // The cards that write their texts when shown: shown, so those texts are measured too.
        foreach (var name in new[] { ScreenNames.HowToPlayPopup, ScreenNames.SettingsScreen, ScreenNames.ControlsScreen })
        {
            host.Engine.FindIncludingInactive(name)!.SetActive(true);
        }
        host.Step(2);
        var faults = new List<string>();
        foreach (var label in CanvasLabels(host.Engine))
        {
            var canvas = UiSystem.FindCanvas(label.GameObject)!;
            var box = host.Engine.Ui.ScreenRect(label.GameObject.GetComponent<RectTransform>()!).Size.X / canvas.ScaleFactor;
            var size = label.FittedFontSize(box);
            var cap = Fonts.Value.CapHeight(size * canvas.ScaleFactor, label.Bold);
            if (cap < 12)
            {
                faults.Add($"{label.GameObject.Name} small ({size:0}: {cap:0.0} px)");
            }
            var width = Fonts.Value.Measure(label.Text, size, label.Bold);
            if (width > box + 0.5f)
            {
                faults.Add($"{label.GameObject.Name} \"{label.Text}\" wide ({width:0} > {box:0})");
            }
        }
        return faults;
    }

    [Theory]
    [InlineData(1280, 800, 100)]   // landscape
    [InlineData(800, 1280, 100)]   // the same screen turned: portrait
    [InlineData(1280, 800, 125)]
    [InlineData(1280, 800, 150)]
    [InlineData(800, 1280, 150)]
    public void EveryLabelFitsItsBoxWithCapitalsAtLeastTwelvePixelsTallOnA1280By800Screen(int width, int height, int percent)
    {
        using var host = Start(width, height);
        Assert.False(Fonts.Value.UsesBuiltInFont);
        Assert.True(TextSize.Set(host.Engine, percent));
        Assert.Equal(percent / 100f, host.Engine.Ui.TextScale);
        var faults = Faults(host);
        Assert.True(faults.Count == 0, string.Join(", ", faults));
    }

    [Fact]
    public void ALargerTextSizeGrowsALabelAsFarAsItsBoxHasRoomAndNeverUnderItsOwnSize()
    {
        using var host = Start(1080, 1920);
        var roomy = host.Object("ScoreCaption").GetComponent<TextLabel>()!;
        var tight = host.Object("HowToPlayLine3").GetComponent<TextLabel>()!;
        float Fitted(TextLabel l) => l.FittedFontSize(host.Engine.Ui.ScreenRect(l.GameObject.GetComponent<RectTransform>()!).Size.X
            / UiSystem.FindCanvas(l.GameObject)!.ScaleFactor);
        Assert.Equal(roomy.FontSize, Fitted(roomy));
        TextSize.Set(host.Engine, 150);
        Assert.Equal(roomy.FontSize * 1.5f, Fitted(roomy), 2);
        // The line already fills its box: it grows only by the little room left.
        Assert.InRange(Fitted(tight), tight.FontSize, tight.FontSize * 1.05f);
    }
}
