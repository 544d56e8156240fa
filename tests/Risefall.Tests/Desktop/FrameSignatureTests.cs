using Microsoft.Xna.Framework;
using Risefall.Desktop;

namespace Risefall.Tests.Desktop;

public sealed class FrameSignatureTests
{
    /// <summary>A frame is let go only when it draws exactly what the shown one drew: any changed draw, a new
    /// size, an untracked draw or a forgotten picture makes it drawn.</summary>
    [Theory]
    [InlineData("same", true)]
    [InlineData("colour", false)]
    [InlineData("place", false)]
    [InlineData("text", false)]
    [InlineData("size", false)]
    [InlineData("untracked draw", false)]
    [InlineData("forgotten", false)]
    public void OnlyTheSameFrameReusesTheShownOne(string change, bool reused)
    {
        var s = new FrameSignature();
        Frame(s, "");
        Assert.False(s.SameAsShown);
        s.Shown();

        if (change == "forgotten")
        {
            s.Forget();
        }
        Frame(s, change);

        Assert.Equal(reused, s.SameAsShown);
    }

    /// <summary>A frame drawn with an untracked draw is not one to compare with: the next identical frame is drawn.</summary>
    [Fact]
    public void AFrameWithAnUntrackedDrawIsNeverTheReference()
    {
        var s = new FrameSignature();
        Frame(s, "untracked draw");
        s.Shown();
        Frame(s, "untracked draw");
        Assert.False(s.SameAsShown);
        Frame(s, "same");
        Assert.False(s.SameAsShown);
    }

    private static void Frame(FrameSignature s, string change)
    {
        s.Begin(change == "size" ? 541 : 540, 960);
        s.Add(new Vector2(10, change == "place" ? 20.5f : 20));
        s.Add(change == "colour" ? Color.Red : Color.White);
        s.Add(change == "text" ? "SCORE 11" : "SCORE 10");
        if (change == "untracked draw")
        {
            s.Invalidate();
        }
    }
}
