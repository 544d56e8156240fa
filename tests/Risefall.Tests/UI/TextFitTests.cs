using Risefall.Content.Screens;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Tests.Game.Screens;

namespace Risefall.Tests.UI;

/// <summary>Texts that change while the game runs (a typed name, the controls screen's notes) stay inside
/// the control or card that holds them.</summary>
public sealed class TextFitTests
{
    /// <summary>As wide as a bold font's capital W: the widest a typed name can get.</summary>
    private sealed class WideMeasure : ITextMeasure
    {
        public float Measure(string text, float fontSize, bool bold) => text.Length * fontSize * 1.05f;
    }

    private static float Width(GameSession s, string name)
    {
        var go = s.Host.Object(name);
        var canvas = UiSystem.FindCanvas(go)!;
        return s.Host.Engine.Ui.ScreenRect(go.GetComponent<RectTransform>()!).Size.X / canvas.ScaleFactor;
    }

    private static void AssertFits(GameSession s, string label, string box)
    {
        var text = s.Host.Object(label).GetComponent<TextLabel>()!;
        Assert.True(text.PreferredWidth <= Width(s, box) + 0.5f,
            $"\"{text.Text}\" is {text.PreferredWidth:0} wide in a box {Width(s, box):0} wide");
    }

    [Fact]
    public void ALongTypedNameStaysInsideTheNameField()
    {
        using var s = GameSession.Open(backend: true);
        Assert.True(s.Host.Settle());
        s.Host.Engine.TextMeasure = new WideMeasure();
        s.Click(ScreenNames.Leaderboards);
        Assert.True(s.Host.Settle());
        var label = ScreenNames.LeaderboardName + "Label";
        AssertFits(s, label, ScreenNames.LeaderboardName);
        var size = s.Host.Object(label).GetComponent<TextLabel>()!.FontSize;

        s.Click(ScreenNames.LeaderboardName);
        s.Host.Type(new string('\b', 30) + new string('W', 30));
        s.Host.Step();
        Assert.Equal(new string('W', 20) + "_", s.Host.Text(label));
        AssertFits(s, label, ScreenNames.LeaderboardName);
        s.Host.Type("\r");
        s.Host.Step();
        Assert.True(s.Host.Settle());
        AssertFits(s, label, ScreenNames.LeaderboardName);

        // A short name again is drawn at the field's own size.
        s.Click(ScreenNames.LeaderboardName);
        s.Host.Type(new string('\b', 30) + "Ada");
        s.Host.Step();
        Assert.Equal(size, s.Host.Object(label).GetComponent<TextLabel>()!.FontSize);
    }

    [Fact]
    public void TheControlsScreensNotesStayInsideItsCard()
    {
        using var s = GameSession.Open();
        var keys = new FocusDriver(s.Host, pad: false);
        keys.PressControl(ScreenNames.MenuSettings);
        keys.PressControl(ScreenNames.ControlsOpen);
        const string message = "ControlsMessage";
        Assert.Equal(SettingsTexts.PadNote, s.Host.Text(message));
        AssertFits(s, message, message);

        keys.PressControl(ScreenNames.ControlsRow(GameAction.BoosterThree));
        Assert.StartsWith("Press a key for", s.Host.Text(message));
        AssertFits(s, message, message);
        s.Host.TapKey(Key.Tab);
        Assert.Contains("already used", s.Host.Text(message));
        AssertFits(s, message, message);
    }

    [Fact]
    public void ALongNameOnTheLeaderboardKeepsClearOfItsScore()
    {
        using var s = GameSession.Open(backend: true);
        Assert.True(s.Host.Settle());
        s.Host.Engine.TextMeasure = new WideMeasure();
        s.Click(ScreenNames.Leaderboards);
        Assert.True(s.Host.Settle());
        s.Click(ScreenNames.LeaderboardName);
        s.Host.Type(new string('\b', 30) + new string('W', 20) + "\r");
        s.Host.Step();
        Assert.True(s.Host.Settle());
        s.Click(ScreenNames.LeaderboardClose);
        s.StartFromMenu(small: true);
        s.PlayUntilGameOver();
        Assert.True(s.Host.StepUntil(() => s.Shown(ScreenNames.GameOverPopup), 3));
        Assert.True(s.Host.Settle());
        s.Click(ScreenNames.GameOverHome);
        s.Host.Advance(0.3);
        s.Click(ScreenNames.Leaderboards);
        Assert.True(s.Host.Settle());

        var row = LeaderboardScreen.RowName + "0";
        Assert.Equal(new string('W', 20), s.Host.Text(row + "Name"));
        AssertFits(s, row + "Name", row + "Name");
    }
}
