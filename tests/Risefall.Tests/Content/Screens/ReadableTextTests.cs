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

    internal static HeadlessHost Start(int windowWidth, int windowHeight)
    {
        var area = GameArea.Fit(windowWidth, windowHeight);
        var host = HeadlessHost.Start(new HostOptions { ScreenWidth = area.Width, ScreenHeight = area.Height, LocalAds = true });
        host.Engine.TextMeasure = Fonts.Value;
        host.Step();
        return host;
    }

    [Theory]
    [InlineData(1280, 800)]   // landscape
    [InlineData(800, 1280)]   // the same screen turned: portrait
    public void EveryLabelsCapitalsAreAtLeastTwelvePixelsTallOnA1280By800Screen(int width, int height)
    {
        using var host = Start(width, height);
        var small = new List<string>();
        foreach (var label in CanvasLabels(host.Engine))
        {
            var canvas = UiSystem.FindCanvas(label.GameObject)!;
            var box = host.Engine.Ui.ScreenRect(label.GameObject.GetComponent<RectTransform>()!).Size.X / canvas.ScaleFactor;
            var pixels = label.FittedFontSize(box) * canvas.ScaleFactor;
            var cap = Fonts.Value.CapHeight(pixels, label.Bold);
            if (cap < 12)
            {
                small.Add($"{label.GameObject.Name} ({label.FontSize}: {cap:0.0} px)");
            }
        }
        Assert.False(Fonts.Value.UsesBuiltInFont);
        Assert.True(small.Count == 0, "too small: " + string.Join(", ", small));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void NoLabelIsWiderThanItsBoxAtAnyTextSize(int percent)
    {
        using var host = Start(1080, 1920);
        Assert.True(TextSize.Set(host.Engine, percent));
        Assert.Equal(percent / 100f, host.Engine.Ui.TextScale);
        var wide = new List<string>();
        foreach (var label in CanvasLabels(host.Engine))
        {
            var canvas = UiSystem.FindCanvas(label.GameObject)!;
            var box = host.Engine.Ui.ScreenRect(label.GameObject.GetComponent<RectTransform>()!).Size.X / canvas.ScaleFactor;
            var size = label.FittedFontSize(box);
            Assert.InRange(size, Math.Min(label.FontSize, UiKit.SmallestText), label.FontSize * percent / 100f + 0.01f);
            var width = Fonts.Value.Measure(label.Text, size, label.Bold);
            if (width > box + 0.5f)
            {
                wide.Add($"{label.GameObject.Name} \"{label.Text}\" ({width:0} > {box:0})");
            }
        }
        Assert.True(wide.Count == 0, "wider than their boxes: " + string.Join(", ", wide));
    }
}
