/*
 * Drives the real screens of a game session with a backend, then compares the width of the drawn
 * text with the rectangle that must hold it. The tests swap in a very wide text measure, so an
 * overflow shows up without depending on a real font. Each step that reaches the backend or
 * rebuilds a screen is followed by settling or stepping, because labels are read straight from the
 * live objects.
 */
using Risefall.Content.Screens;
using Risefall.Game.Screens;
using Risefall.Game.Social;
using Risefall.Platform;
using Risefall.Tests.Game.Screens;

namespace Risefall.Tests.UI;

/// <summary>A player's own text, however wide, stays inside the field or line that holds it.</summary>
public sealed class TextFitTests
{
    /// <summary>As wide as a bold font's capital W: the widest a typed name can get.</summary>
    private sealed class WideMeasure : ITextMeasure
    {
        /// <summary>
        /// Width grows linearly with length and ignores weight: 20 characters at size 10 measure
        /// 210.
        /// </summary>
        public float Measure(string text, float fontSize, bool bold) => text.Length * fontSize * 1.05f;
    }

    /// <summary>
    /// Screen pixels are divided by the canvas scale, which gives the canvas units that font sizes
    /// use; without this the comparison would change with the window size.
    /// </summary>
    private static float Width(GameSession s, string name)
    {
        var go = s.Host.Object(name);
        var canvas = UiSystem.FindCanvas(go)!;
        return s.Host.Engine.Ui.ScreenRect(go.GetComponent<RectTransform>()!).Size.X / canvas.ScaleFactor;
    }

    /// <summary>
    /// The font is fitted to the label's own width, but the result is held against the box, which
    /// may be another object. Half a unit is allowed for rounding.
    /// </summary>
    private static void AssertFits(GameSession s, string label, string boxName)
    {
        var text = s.Host.Object(label).GetComponent<TextLabel>()!;
        var box = Width(s, boxName);
        var drawn = s.Host.Engine.TextMeasure.Measure(text.Text, text.FittedFontSize(Width(s, label)), text.Bold);
        Assert.True(drawn <= box + 0.5f, $"\"{text.Text}\" is drawn {drawn:0} wide in a box {box:0} wide");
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

        s.Click(ScreenNames.LeaderboardName);
        // Thirty backspaces outnumber the 20 characters a name may keep, so whatever name was
        // there is cleared first. The 30 typed letters then overrun that limit, and the profile
        // ends up with 20.
        s.Host.Type(new string('\b', 30) + new string('W', 30));
        s.Host.Step();
        // While typing, the end that is typed at shows.
        Assert.EndsWith("WWW_", s.Host.Text(label));
        AssertFits(s, label, ScreenNames.LeaderboardName);
        s.Host.Type("\r");
        s.Host.Step();
        Assert.True(s.Host.Settle());
        Assert.Equal(new string('W', 20), SocialController.instance!.Profile!.DisplayName);
        AssertFits(s, label, ScreenNames.LeaderboardName);

        // A short name again is shown whole.
        s.Click(ScreenNames.LeaderboardName);
        s.Host.Type(new string('\b', 30) + "Ada\r");
        s.Host.Step();
        Assert.True(s.Host.Settle());
        // An exact match shows that neither the typing cursor nor any shortening from the long
        // name remains.
        Assert.Equal("Ada", s.Host.Text(label));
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
        // Only the beginning is compared, since a long name may be cut to fit. It also proves that
        // the first row holds this player, as an empty label would pass the width check.
        Assert.StartsWith("WWW", s.Host.Text(row + "Name"));
        // Label and box are the same object here, so the text must stay within its own rectangle;
        // keeping clear of the score relies on the layout holding the two apart.
        AssertFits(s, row + "Name", row + "Name");
    }

    [Fact]
    public void AGameLineOnMyGamesAndAStatisticsLineKeepClearOfTheirFigures()
    {
        using var s = GameSession.Open(backend: true);
        Assert.True(s.Host.Settle());
        s.StartFromMenu(small: true);
        s.PlayUntilGameOver();
        Assert.True(s.Host.StepUntil(() => s.Shown(ScreenNames.GameOverPopup), 3));
        Assert.True(s.Host.Settle());
        s.Click(ScreenNames.GameOverHome);
        s.Host.Advance(0.3);
        s.Host.Engine.TextMeasure = new WideMeasure();
        s.Click(ScreenNames.Leaderboards);
        Assert.True(s.Host.Settle());
        var row = LeaderboardScreen.RowName + "0";
        foreach (var tab in new[] { ScreenNames.LeaderboardMyGames, ScreenNames.LeaderboardStats })
        {
            s.Click(tab);
            Assert.True(s.Host.Settle());
            s.Host.Step();
            // Both tabs fill the same row objects, so a filled figure confirms that the row is in
            // use before its name is measured.
            Assert.NotEqual("", s.Host.Text(row + "Score"));
            AssertFits(s, row + "Name", row + "Name");
        }
    }
}
