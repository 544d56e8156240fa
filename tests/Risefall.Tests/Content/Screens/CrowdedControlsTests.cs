/*
 * Checks that neighbouring controls don't cover one another across screen shapes, offered
 * languages and two text sizes. Each test starts a headless host, sets the text size, opens the
 * screen it needs, steps some frames and then compares boxes in screen pixels. Ink gives the box
 * of a label's drawn letters rather than its layout rectangle, Rotated the upright box round a
 * tilted control, and Overlap decides whether two boxes collide. The failure messages carry the
 * measured boxes or name the controls involved.
 */
using System.Globalization;
using System.Numerics;
using Risefall.Content.Screens;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Tests.Game.Screens;

namespace Risefall.Tests.Content.Screens;

/// <summary>Controls that stand close together, measured with the fonts the desktop draws with: the game-over
/// card's tilted "New best!" tag, the settings' sliders and their figures.</summary>
public sealed class CrowdedControlsTests
{
    /// <summary>
    /// Gives six cases for each offered language: three screen sizes at 100 and at 150 percent
    /// text. The theories here share this data, so a new size or percentage multiplies through them
    /// all.
    /// </summary>
    public static TheoryData<int, int, string, int> Shapes()
    {
        var data = new TheoryData<int, int, string, int>();
        foreach (var (culture, _) in Language.Offered)
        {
            foreach (var percent in new[] { 100, 150 })
            {
                data.Add(800, 1280, culture.Name, percent);
                data.Add(1280, 800, culture.Name, percent);
                data.Add(400, 1100, culture.Name, percent);   // a narrow phone
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheNewBestTagClearsASixDigitScoreItsCaptionAndTheShareControl(int width, int height, string language, int percent)
    {
        using var host = ReadableTextTests.Start(width, height, CultureInfo.GetCultureInfo(language));
        Assert.True(TextSize.Set(host.Engine, percent));
        host.Engine.FindIncludingInactive(ScreenNames.GameOverPopup)!.SetActive(true);
        host.Engine.FindIncludingInactive(ScreenNames.GameOverNewBest)!.SetActive(true);
        // Formatted with the current language's group separator, since that is part of the width:
        // English gives "888,888".
        host.Object(ScreenNames.GameOverScore).GetComponent<TextLabel>()!.Text = 888888.ToString("N0", Language.Current);
        host.Step(2);

        // The tag is measured by the upright box round its tilted shape, which is larger than the
        // tag itself. The check is therefore strict: something near an empty corner of that box
        // already counts as covered.
        var tag = Rotated(host, ScreenNames.GameOverNewBest, NewBestTag.Tilt);
        foreach (var name in new[] { ScreenNames.GameOverScore, "GameOverScoreCaption" })
        {
            var ink = Ink(host, name);
            Assert.False(Overlap(tag, ink), $"the tag covers {name} ({tag} over {ink})");
        }
        var share = host.Engine.Ui.ScreenRect(host.Object(ScreenNames.GameOverShare).GetComponent<RectTransform>()!);
        Assert.False(Overlap(tag, share), "the tag covers the share control");
        // Only the left and right screen edges are checked here, not the top and bottom.
        Assert.True(tag.Min.X >= 0 && tag.Min.X + tag.Size.X <= width, $"the tag leaves the screen ({tag})");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ASlidersFigureStaysClearOfItsKnobAtTheFullValue(int width, int height, string language, int percent)
    {
        using var host = ReadableTextTests.Start(width, height, CultureInfo.GetCultureInfo(language));
        Assert.True(TextSize.Set(host.Engine, percent));
        host.Engine.FindIncludingInactive(ScreenNames.SettingsScreen)!.SetActive(true);
        host.Step(2);
        foreach (var name in new[] { ScreenNames.SoundVolume, ScreenNames.MusicVolume })
        {
            var slider = host.Object(name).GetComponent<Slider>()!;
            // The slider's value runs up to 1, shown as "100 %". This is the case with the knob at
            // the end of its track and three digits in the figure, with the same text expected in
            // every language.
            slider.Show(1);
            host.Step(2);
            Assert.Equal("100 %", slider.label!.Text);
            var knob = host.Engine.Ui.ScreenRect(slider.knob!);
            var ink = Ink(host, slider.label.GameObject.Name);
            Assert.False(Overlap(knob, ink), $"{name}'s knob covers its figure ({knob} over {ink})");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheScoreCaptionStaysClearOfTheScoreUnderIt(int width, int height, string language, int percent)
    {
        using var host = ReadableTextTests.Start(width, height, CultureInfo.GetCultureInfo(language));
        // One host serves both scores, so the second pass also covers a label whose text changes
        // from one digit to six.
        Assert.True(TextSize.Set(host.Engine, percent));
        // A short score grows to the full text size; a long one is narrowed to its box.
        foreach (var score in new[] { 0, 888888 })
        {
            host.Object(ScreenNames.CurrentScore).GetComponent<TextLabel>()!.Text = score.ToString("N0", Language.Current);
            host.Step(2);
            var caption = Ink(host, "ScoreCaption");
            var figure = Ink(host, ScreenNames.CurrentScore);
            Assert.False(Overlap(caption, figure), $"the caption touches the score {score} ({caption} over {figure})");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheGameOverCrownStaysClearOfTheBestCaption(int width, int height, string language, int percent)
    {
        // The popup is opened without setting a score, because only the crown's rectangle and the
        // letters of the caption are compared.
        using var host = ReadableTextTests.Start(width, height, CultureInfo.GetCultureInfo(language));
        Assert.True(TextSize.Set(host.Engine, percent));
        host.Engine.FindIncludingInactive(ScreenNames.GameOverPopup)!.SetActive(true);
        host.Step(2);
        var crown = host.Engine.Ui.ScreenRect(host.Object("GameOverBestCrown").GetComponent<RectTransform>()!);
        var caption = Ink(host, "GameOverBestCaption");
        Assert.False(Overlap(crown, caption), $"the crown covers the caption ({crown} over {caption})");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheSecondChancesVideoIconStaysClearOfItsCaptionAndTheHintOfThePanelsEdges(int width, int height, string language, int percent)
    {
        using var host = ReadableTextTests.Start(width, height, CultureInfo.GetCultureInfo(language));
        Assert.True(TextSize.Set(host.Engine, percent));
        host.Engine.FindIncludingInactive(ScreenNames.SecondChancePopup)!.SetActive(true);
        host.Step(2);
        var icon = host.Engine.Ui.ScreenRect(host.Object("SecondChanceAdIcon").GetComponent<RectTransform>()!);
        var caption = Ink(host, ScreenNames.SecondChanceAd + "Label");
        Assert.False(Overlap(icon, caption), $"the icon covers the caption ({icon} over {caption})");
        var panel = host.Engine.Ui.ScreenRect(host.Object("SecondChancePanel").GetComponent<RectTransform>()!);
        var hint = Ink(host, "SecondChanceHint");
        // Some margin each side: text run to the very edge reads as cut off.
        var margin = panel.Size.X / 40;
        Assert.True(hint.Min.X >= panel.Min.X + margin && hint.Max.X <= panel.Max.X - margin, $"the hint {hint} runs to the panel's edge {panel}");
    }

    /// <summary>The box a rect takes once turned by <paramref name="degrees"/> about its centre.</summary>
    private static UiRect Rotated(HeadlessHost host, string name, float degrees)
    {
        var rect = host.Engine.Ui.ScreenRect(host.Object(name).GetComponent<RectTransform>()!);
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180);
        var half = rect.Size / 2;
        // Half the width and height of the upright box round the turned rectangle, for angles from
        // 0 to 90 degrees, where sine and cosine aren't negative. A 100 by 40 box turned by 30
        // degrees has halves of 50 and 20, giving about 53.3 and 42.3, so the result is about
        // 106.6 by 84.6 around the same centre.
        var turned = new Vector2(half.X * cos + half.Y * sin, half.X * sin + half.Y * cos);
        return new UiRect(rect.Min + half - turned, turned * 2);
    }

    /// <summary>Where a centred label's letters are drawn: its text's width at its fitted size, a capital tall,
    /// with its outline round them.</summary>
    private static UiRect Ink(HeadlessHost host, string name)
    {
        var label = host.Object(name).GetComponent<TextLabel>()!;
        var rect = host.Engine.Ui.ScreenRect(label.GameObject.GetComponent<RectTransform>()!);
        var scale = UiSystem.FindCanvas(label.GameObject)!.ScaleFactor;
        // The rectangle is in screen pixels while fitting works in canvas units, so the width is
        // divided by the scale and the fitted size multiplied back. At scale 2, a box 300 pixels
        // wide is fitted as 150 units, and a fitted size of 20 is drawn at 40 pixels. The label
        // must be under a canvas.
        var size = label.FittedFontSize(rect.Size.X / scale) * scale;
        var fonts = ReadableTextTests.Fonts.Value;
        var ink = new Vector2(fonts.Measure(label.Text, size, label.Bold), fonts.CapHeight(size, label.Bold));
        // With a rectangle starting at 10 and 200 wide, letters 120 wide start at 10, 90 or 50 for
        // left, right and centre. Other anchors are taken as centred, and the height is centred in
        // each case.
        var left = label.Alignment switch
        {
            TextAnchor.MiddleLeft => rect.Min.X,
            TextAnchor.MiddleRight => rect.Min.X + rect.Size.X - ink.X,
            _ => rect.Min.X + (rect.Size.X - ink.X) / 2,
        };
        var inked = new UiRect(new Vector2(left, rect.Min.Y + (rect.Size.Y - ink.Y) / 2), ink);
        // The outline is a ring of copies offset as the renderer offsets them.
        var ring = label.OutlineColor.A > 0 ? MathF.Max(1f, size * 0.06f) : 0;
        return new UiRect(inked.Min - new Vector2(ring), inked.Size + new Vector2(2 * ring));
    }

    /// <summary>
    /// Boxes collide only when they overlap on both axes. The comparisons are strict, so boxes that
    /// merely touch, one ending at 100 where the other starts, count as clear.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.Min.X < b.Min.X + b.Size.X && b.Min.X < a.Min.X + a.Size.X && a.Min.Y < b.Min.Y + b.Size.Y && b.Min.Y < a.Min.Y + a.Size.Y;
}
