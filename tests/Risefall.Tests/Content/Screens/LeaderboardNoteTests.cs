/*
 * Checks that the text shown on an empty leaderboard fits its label, and that the label stays
 * within its row, for several languages, orientations and text sizes. A first host writes a
 * setting into a fresh data folder, then a second host opens the leaderboard from that folder and
 * is measured with the fonts of ReadableTextTests.
 */
using System.Globalization;
using Risefall.Content.Screens;
using Risefall.Desktop;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Tests.Game.Screens;

namespace Risefall.Tests.Content.Screens;

/// <summary>The note an empty leaderboard shows in place of players, measured with the desktop's fonts.</summary>
public sealed class LeaderboardNoteTests
{
    [Theory]
    [InlineData(1280, 800, "de", 150)]
    [InlineData(800, 1280, "de", 150)]
    [InlineData(1280, 800, "fr", 150)]
    [InlineData(1280, 800, "en", 100)]
    public void TheNoScoresNoteStaysInsideItsLine(int width, int height, string language, int percent)
    {
        var folder = ScreenHost.NewDataFolder();
        var culture = CultureInfo.GetCultureInfo(language);
        // Disposed before the second host opens the same folder, which therefore starts with this
        // setting stored.
        using (var first = HeadlessHost.Start(new HostOptions { DataDirectory = folder, SystemLanguage = culture }))
        {
            first.Settings.SetInt("Tutorial", 1);
        }
        var area = GameArea.Fit(width, height);
        using var host = HeadlessHost.Start(new HostOptions
        {
            DataDirectory = folder, Backend = true, ScreenWidth = area.Width, ScreenHeight = area.Height,
            SystemLanguage = culture,
        });
        // Set before the first step, so the layout and the assertions below measure with the same
        // fonts.
        host.Engine.TextMeasure = ReadableTextTests.Fonts.Value;
        host.Step();
        Assert.True(TextSize.Set(host.Engine, percent));
        Assert.True(host.Settle());
        host.ClickOrFail(ScreenNames.Leaderboards);
        Assert.True(host.Settle());
        host.Step(2);

        var row = host.Object(LeaderboardScreen.RowName + 0);
        var label = host.Object(row.Name + "Name").GetComponent<TextLabel>()!;
        Assert.Equal(GameText.Get("NoScores"), label.Text);
        var ui = host.Engine.Ui;
        var scale = UiSystem.FindCanvas(label.GameObject)!.ScaleFactor;
        var box = ui.ScreenRect(label.GameObject.GetComponent<RectTransform>()!);
        var line = ui.ScreenRect(row.GetComponent<RectTransform>()!);
        // ScreenRect gives screen pixels, while font sizes are in canvas units: 600 pixels at
        // scale 1.5 leave room for 400.
        var room = box.Size.X / scale;
        var drawn = ReadableTextTests.Fonts.Value.Measure(label.Text, label.FittedFontSize(room), label.Bold);
        Assert.True(drawn <= room + 0.5f, $"\"{label.Text}\" is drawn {drawn:0} wide in a box {room:0} wide");
        // Only the left and right edges are compared.
        Assert.True(box.Min.X >= line.Min.X && box.Min.X + box.Size.X <= line.Min.X + line.Size.X,
            $"the note's box {box} leaves its line {line}");
    }
}
