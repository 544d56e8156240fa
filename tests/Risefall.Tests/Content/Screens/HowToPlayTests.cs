/*
 * Opens the how-to-play card in a running game and checks that it blocks the menu beneath until
 * closed. Start is clicked twice, once under the open card and once after closing; the second
 * success shows that the card caused the first refusal.
 */
using Risefall.Content.Screens;
using Risefall.Platform;
using Risefall.Tests.Game.Screens;

namespace Risefall.Tests.Content.Screens;

public sealed class HowToPlayTests
{
    [Fact]
    public void TheQuestionMarkOpensACardOfSixPicturesAndLinesThatCoversTheMenuUntilClosed()
    {
        using var host = ScreenHost.Start();
        Assert.False(host.IsShown(ScreenNames.HowToPlayPopup));
        // Screen Y grows upward, so the top quarter means a lowest edge above three quarters of
        // the height.
        var open = host.Engine.Ui.ScreenRect(host.Object(ScreenNames.HowToPlay).GetComponent<RectTransform>()!);
        // In the top left corner of the screen.
        Assert.True(open.Max.X < host.Engine.Screen.Width / 4f && open.Min.Y > host.Engine.Screen.Height * 3 / 4f);

        Assert.True(host.Click(ScreenNames.HowToPlay));
        Assert.True(host.IsShown(ScreenNames.HowToPlayPopup));
        Assert.False(host.Click(ScreenNames.Start));
        for (var i = 0; i < HowToPlay.Lines.Length; i++)
        {
            var line = host.Object($"HowToPlayLine{i}").GetComponent<TextLabel>()!;
            Assert.Equal(Risefall.Game.Screens.GameText.Get(HowToPlay.Lines[i]), line.Text);
            Assert.NotEmpty(host.Object($"HowToPlayPicture{i}").GetComponentsInChildren<Image>());
        }
        // The loop follows the array's length, so only this pins the count.
        Assert.Equal(6, HowToPlay.Lines.Length);

        Assert.True(host.Click(ScreenNames.HowToPlayClose));
        Assert.False(host.IsShown(ScreenNames.HowToPlayPopup));
        Assert.True(host.Click(ScreenNames.Start));
    }
}
