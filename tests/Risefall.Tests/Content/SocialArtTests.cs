using Risefall.Content.Art;
using Risefall.Game.Play;
using Risefall.Game.Social;
using SkiaSharp;

namespace Risefall.Tests.Content;

/// <summary>The leaderboards' pictures: icons and players' pictures painted and premultiplied, one picture per
/// colour and shape, and the score card a PNG of its size showing the board.</summary>
public sealed class SocialArtTests : IDisposable
{
    public void Dispose() => SocialArt.ResetStatics();

    [Fact]
    public void EveryPictureIsPaintedPremultipliedAndPlayersShareOnlyWhatTheyShouldShare()
    {
        foreach (var sprite in SocialArt.All())
        {
            var px = sprite.Image.Pixels;
            var opaque = 0;
            for (var i = 0; i < px.Length; i += 4)
            {
                // Premultiplied colour is already scaled by alpha and so cannot exceed it: a red
                // of 200 at alpha 128 is stored as 100.
                Assert.True(px[i] <= px[i + 3] && px[i + 1] <= px[i + 3] && px[i + 2] <= px[i + 3], $"{sprite.Name}: not premultiplied");
                opaque += px[i + 3] > 0 ? 1 : 0;
            }
            Assert.True(opaque > 0, $"{sprite.Name} is empty");
        }
        // Both indexes wrap round, and equal results must be the same object, not just equal
        // pictures.
        Assert.Same(SocialArt.Avatar(3, 5), SocialArt.Avatar(3 + SocialArt.AvatarColours, 5 + SocialArt.AvatarShapes));
        Assert.NotSame(SocialArt.Avatar(3, 5), SocialArt.Avatar(4, 5));
        Assert.NotSame(SocialArt.Avatar(3, 5), SocialArt.Avatar(3, 6));
        // C#'s remainder keeps the sign, so a plain % on -7 could give a negative index; negative
        // numbers must still yield a picture.
        Assert.NotNull(SocialArt.Avatar(-7, -1));
    }

    /// <summary>The card's words are in the game's language where its painted letters can write them: German
    /// has its own caption, date and number on it; Japanese, which they cannot write, the English ones.</summary>
    [Fact]
    public void TheScoreCardIsWrittenInItsLanguageWhereItsLettersCan()
    {
        var board = new BoardSnapshot(8, 10, [new BlockAt(0, 0, 4, 1, false, false)]);
        byte[] Card(string language) => SocialArt.PaintScoreCard(new ScoreCard(board, "8x8", 1234, new DateTime(2026, 12, 24))
        {
            Culture = System.Globalization.CultureInfo.GetCultureInfo(language),
            ScoreCaption = Risefall.Game.Screens.GameText.TableOf(System.Globalization.CultureInfo.GetCultureInfo(language))["Score"],
        });
        var english = Card("en");
        Assert.NotEqual(english, Card("de"));
        Assert.Equal(english, Card("ja"));
        Assert.Equal("PUNKTE", SocialArt.InLetters("PUNKTE", "SCORE"));
        Assert.Equal("SCORE", SocialArt.InLetters("スコア", "SCORE"));
        Assert.Equal("1234", SocialArt.InLetters("1,234", "1234"));
    }

    [Fact]
    public void TheScoreCardIsAPngOfTheBoardWithItsBlocksInTheirColours()
    {
        var board = new BoardSnapshot(8, 10, [new BlockAt(0, 0, 4, 1, false, false), new BlockAt(5, 9, 3, 0, true, false), new BlockAt(2, 4, 1, 0, false, true)]);
        var png = SocialArt.PaintScoreCard(new ScoreCard(board, "8x8", 1234, new DateTime(2026, 12, 24)));
        using var bitmap = SKBitmap.Decode(png);
        Assert.Equal((1080, 1350), (bitmap.Width, bitmap.Height));
        // Cells are 76 px from x = 236, y = 260; the bottom row is the last.
        var bottomLeft = bitmap.GetPixel(236 + 38, 260 + 9 * 76 + 38);
        // Column 5 of the same row, at (654, 982), lies beyond the block that starts at column 0.
        var emptyCell = bitmap.GetPixel(236 + 5 * 76 + 38, 260 + 9 * 76 + 38);
        var expected = Painter.Rgb(Palette.BlockRgb(1));
        // The differences of the three channels are summed, so the limit of 90 allows about 30 per
        // channel.
        Assert.True(Math.Abs(bottomLeft.Red - expected.Red) + Math.Abs(bottomLeft.Green - expected.Green) + Math.Abs(bottomLeft.Blue - expected.Blue) < 90,
            $"block drawn as {bottomLeft}, its colour is {expected}");
        Assert.True(emptyCell.Red + emptyCell.Green + emptyCell.Blue < 200, $"empty cell drawn as {emptyCell}");
    }
}
