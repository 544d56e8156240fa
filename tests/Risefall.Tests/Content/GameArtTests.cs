/*
 * Checks the painted game pictures by reading their pixels: painting time, premultiplied alpha,
 * block sizes and gaps, colour contrast, and the hand's pivot. The colour test averages each
 * block's face with FaceColour, converts it with Lab, both directly and after Deuteranope, and
 * measures pairs with Distance. GameArt keeps static state, so Dispose resets it after each test.
 */
using System.Diagnostics;
using Risefall.Content.Art;
using Risefall.Platform;
using Xunit.Abstractions;

namespace Risefall.Tests.Content;

public sealed class GameArtTests(ITestOutputHelper output) : IDisposable
{
    public void Dispose() => GameArt.ResetStatics();

    [Fact]
    public void EveryPictureIsPaintedQuicklyAtItsSizeAndPremultiplied()
    {
        var all = GameArt.All();
        var watch = Stopwatch.StartNew();
        GameArt.PaintAll();
        var ms = watch.Elapsed.TotalMilliseconds;
        output.WriteLine($"{all.Count} pictures painted in {ms:F0} ms");
        // The real budget is well under half a second; this only catches painting gone badly wrong.
        Assert.True(ms < 2000, $"painting took {ms:F0} ms");

        Assert.Equal(all.Count, all.Select(s => s.Name).Distinct().Count());
        foreach (var sprite in all)
        {
            var image = sprite.Image;
            var px = image.Pixels;
            // Four bytes a pixel, with alpha as the fourth.
            Assert.Equal(image.Width * image.Height * 4, px.Length);
            var opaque = 0;
            for (var i = 0; i < px.Length; i += 4)
            {
                var a = px[i + 3];
                if (a == 0)
                {
                    Assert.True(px[i] == 0 && px[i + 1] == 0 && px[i + 2] == 0, $"{sprite.Name}: colour under zero alpha at {i / 4}");
                }
                else
                {
                    // Premultiplied colour is already scaled by alpha, so no channel can exceed
                    // it: white at alpha 128 is stored as 128, not 255.
                    Assert.True(px[i] <= a && px[i + 1] <= a && px[i + 2] <= a, $"{sprite.Name}: not premultiplied at {i / 4}");
                    opaque++;
                }
            }
            Assert.True(opaque > 0, $"{sprite.Name} is empty");
            var b = sprite.Border;
            // The left and right borders together, and likewise the other two, must leave at least
            // one pixel between them to stretch.
            Assert.True(b.X + b.Z < image.Width && b.Y + b.W < image.Height, $"{sprite.Name}: borders cover the picture");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void BlocksCoverTheirCellsWithAGapBetweenNeighbours(int width)
    {
        var list = GameArt.BlockList(width);
        // One picture for each colour, then the special block as the last entry.
        Assert.Equal(GameArt.ColorCount + 1, list.Count);
        Assert.Same(GameArt.SpecialBlock(width), list[^1]);
        foreach (var sprite in list.Append(GameArt.Chain(width)))
        {
            Assert.Equal(new System.Numerics.Vector2(width, 1), sprite.WorldSize);
            Assert.True(sprite.Image.Width >= 128 * width, "too coarse for a 4K screen");
        }
        // An alpha of 12 out of 255 is under 5 percent, the most allowed at either side edge.
        var block = list[0].Image;
        // Only a faint shadow reaches the picture's side edges, so neighbours read as separate bars.
        Assert.InRange(Alpha(block, 0, block.Height / 2), 0, 12);
        Assert.InRange(Alpha(block, block.Width - 1, block.Height / 2), 0, 12);
        Assert.Equal(255, Alpha(block, block.Width / 2, block.Height / 3));
    }

    [Fact]
    public void BlockColoursStayApartInLightnessAndForRedGreenBlindEyes()
    {
        Assert.True(GameArt.ColorCount >= 7);
        var colours = Enumerable.Range(0, GameArt.ColorCount).Select(i => FaceColour(GameArt.Block(1, i).Image)).ToArray();
        var lab = colours.Select(c => Lab(c)).ToArray();
        var deutan = colours.Select(c => Lab(Deuteranope(c))).ToArray();
        var minNormal = double.MaxValue;
        var minDeutan = double.MaxValue;
        for (var i = 0; i < lab.Length; i++)
        {
            // Starting at i + 1 compares each pair once and never a colour with itself; 7 colours
            // make 21 pairs.
            for (var j = i + 1; j < lab.Length; j++)
            {
                minNormal = Math.Min(minNormal, Distance(lab[i], lab[j]));
                minDeutan = Math.Min(minDeutan, Distance(deutan[i], deutan[j]));
            }
        }
        output.WriteLine($"smallest colour difference {minNormal:F1}, for a deuteranope {minDeutan:F1}");
        var lightness = lab.Select(l => l.L).ToArray();
        Assert.True(minNormal > 25, $"two block colours differ by only {minNormal:F1}");
        // The limit is lower than for normal sight because the simulation removes the red-green
        // difference and leaves mainly lightness and blue.
        Assert.True(minDeutan > 8, $"two block colours look alike without red-green vision ({minDeutan:F1})");
        Assert.True(lightness.Max() - lightness.Min() > 30, "block colours should spread in lightness too");
        // Each colour also carries a mark of its own, so blocks can be told apart without colour.
        Assert.Equal(GameArt.ColorCount, Enumerable.Range(0, GameArt.ColorCount).Select(Palette.Mark).Distinct().Count());
    }

    [Fact]
    public void TheHandPointsWithItsPivot()
    {
        var hand = GameArt.Hand;
        var image = hand.Image;
        var x = (int)(hand.Pivot.X * image.Width);
        // The pivot is measured from the bottom but pixel rows from the top, hence 1 - Y: a pivot
        // at 0.75 in a picture 100 high is row 25.
        var y = (int)((1 - hand.Pivot.Y) * image.Height);
        // Just below the pivot is the finger; well above it there is nothing.
        Assert.True(Alpha(image, x, y + 12) > 200);
        // A pivot within 12 rows of the top is checked at row 0, which keeps the index inside the
        // picture.
        Assert.Equal(0, Alpha(image, x, Math.Max(0, y - 12)));
    }

    [Fact]
    public void ComboPicturesStartAtTwoAndTheLastServesHigherCombos()
    {
        var pictures = GameArt.ComboPictures;
        Assert.True(pictures.Count >= 5);
        Assert.Same(pictures[0], GameArt.Combo(2));
        // Asks for a combo 10 past the highest one with a picture of its own.
        Assert.Same(pictures[^1], GameArt.Combo(GameArt.MaxComboPicture + 10));
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
    }

    /// <summary>
    /// Rows follow one another without padding: in a picture 100 wide, x = 2 and y = 1 give byte
    /// (100 + 2) * 4 + 3 = 411.
    /// </summary>
    private static int Alpha(PixelImage image, int x, int y) => image.Pixels[(y * image.Width + x) * 4 + 3];

    // The mean straight colour of the block's upper face, around its mark.
    private static (double R, double G, double B) FaceColour(PixelImage image)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = image.Height / 3; y < image.Height * 2 / 3; y++)
        {
            for (var x = 10; x < 30; x++)
            {
                var i = (y * image.Width + x) * 4;
                // Only at full alpha do the stored premultiplied values equal the straight colour.
                // If no pixel qualified, the mean would be NaN and the contrast assertions would
                // fail.
                if (image.Pixels[i + 3] == 255)
                {
                    r += image.Pixels[i];
                    g += image.Pixels[i + 1];
                    b += image.Pixels[i + 2];
                    n++;
                }
            }
        }
        return (r / n / 255, g / n / 255, b / n / 255);
    }

    /// <summary>
    /// Decodes an sRGB channel from 0 to 1 into linear light, where colours may be mixed by
    /// weights; 0.5 becomes about 0.214. Gamma is the inverse.
    /// </summary>
    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Gamma(double c) => c <= 0.0031308 ? c * 12.92 : 1.055 * Math.Pow(c, 1 / 2.4) - 0.055;

    // Viénot, Brettel and Mollon's simulation of deuteranopia, in linear RGB.
    private static (double R, double G, double B) Deuteranope((double R, double G, double B) c)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        // Red and green get the same value, so the difference between them is lost. The weights of
        // each channel sum to 1, which leaves greys unchanged.
        var rr = 0.29275 * r + 0.70725 * g;
        var gg = 0.29275 * r + 0.70725 * g;
        var bb = -0.02234 * r + 0.02234 * g + b;
        // Clamped because blue can leave the range: pure red gives -0.02234.
        return (Gamma(Math.Clamp(rr, 0, 1)), Gamma(Math.Clamp(gg, 0, 1)), Gamma(Math.Clamp(bb, 0, 1)));
    }

    private static (double L, double A, double B) Lab((double R, double G, double B) c)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        // The divisors scale the reference white to 1 on each axis, so white comes out as L = 100
        // with A and B close to 0.
        var x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        var y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        var z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        // Near black a straight line replaces the cube root, whose slope grows without limit
        // there. F(0) is 16 / 116, which makes L exactly 0 for black.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>
    /// Straight-line distance in Lab, where equal steps look roughly equally different.
    /// </summary>
    private static double Distance((double L, double A, double B) p, (double L, double A, double B) q) =>
        Math.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
}
