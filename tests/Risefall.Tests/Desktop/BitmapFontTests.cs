/*
 * Checks that the fallback font has a glyph for each listed character and that it measures text in
 * fixed cells.
 */
using Risefall.Desktop;

namespace Risefall.Tests.Desktop;

public sealed class BitmapFontTests
{
    [Fact]
    public void TheFallbackFontCoversDigitsLettersAndTheGamesPunctuation()
    {
        var missing = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz .,:!?-+x/%'()"
            .Where(c => !BitmapFont.HasGlyph(c)).ToArray();
        Assert.Empty(missing);
    }

    /// <summary>
    /// At size 9 a glyph is 5 wide with a gap of 1 between glyphs, so AB takes 5 + 1 + 5 = 11. Size
    /// 18 doubles that to 22; the widest line sets the width, and two lines give 36.
    /// </summary>
    [Theory]
    [InlineData("A", 9, 5, 9)]
    [InlineData("AB", 9, 11, 9)]
    [InlineData("AB\nC", 18, 22, 36)]
    public void TextIsMeasuredInCellsOfTheFontSize(string text, float size, float width, float height)
    {
        var m = BitmapFont.Measure(text, size);
        Assert.Equal(width, m.X, 3);
        Assert.Equal(height, m.Y, 3);
    }
}
