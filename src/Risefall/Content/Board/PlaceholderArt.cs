/*
 * Draws every board picture from small per-pixel formulas, with no image assets. Each public
 * member looks in its own cache first and on a miss hands Make a size and a function from pixel
 * position to colour and alpha; blocks go through Bar, which adds the rim. Make wraps that
 * function in a PixelImage and a Sprite. The caches live as long as the instance and are never
 * emptied, so repeated requests return the same Sprite object.
 */
using Risefall.Platform;

namespace Risefall.Content.Board;

/// <summary>Flat pictures: a coloured bar with a darker rim per block, plain dots and lines for the rest.</summary>
public sealed class PlaceholderArt : IBoardArt
{
    /// <summary>
    /// Pixels per cell: a block of width 3 is painted 192 by 64.
    /// </summary>
    private const int Px = 64;

    /// <summary>
    /// The index is the colour id, and the length sets both ColorCount and the special id, so an
    /// eighth colour would move the special id from 7 to 8.
    /// </summary>
    private static readonly uint[] Colors = [0xE74C3C, 0xF39C12, 0xF1C40F, 0x2ECC71, 0x1ABC9C, 0x3498DB, 0x9B59B6];
    private const uint SpecialColor = 0xFFD700;

    private readonly Dictionary<(int, int), Sprite> blocks = new();
    private readonly Dictionary<int, Sprite> chains = new();
    private readonly Dictionary<int, Sprite> outlines = new();
    private readonly Dictionary<int, IReadOnlyList<Sprite>> pieces = new();
    private IReadOnlyList<Sprite>? cracks;
    private Sprite? spark;
    private Sprite? cell;
    private Sprite? plain;

    public int ColorCount => Colors.Length;

    public Sprite Block(int width, int colorId)
    {
        if (!blocks.TryGetValue((width, colorId), out var s))
        {
            // Ids from Colors.Length up take the special colour; ids must not be negative.
            var rgb = colorId < Colors.Length ? Colors[colorId] : SpecialColor;
            s = Bar($"block{width}_{colorId}", width * Px, Px, rgb, colorId >= Colors.Length);
            blocks[(width, colorId)] = s;
        }
        return s;
    }

    public Sprite SpecialBlock(int width) => Block(width, Colors.Length);

    public Sprite Chain(int width)
    {
        if (!chains.TryGetValue(width, out var s))
        {
            // Adding 1024, a multiple of 16, keeps the remainder from going negative without
            // shifting the stripes: at x 0, y 5 it gives 11 (clear), where -5 would pass the test
            // and be painted.
            s = Make($"chain{width}", width * Px, Px, (x, y) =>
                (x + y) % 16 < 3 || (x - y + 1024) % 16 < 3 ? (0x9AA0A6u, 1f) : (0u, 0f));
            chains[width] = s;
        }
        return s;
    }

    public Sprite Outline(int width)
    {
        if (!outlines.TryGetValue(width, out var s))
        {
            var w = width * Px;
            s = Make($"outline{width}", w, Px, (x, y) =>
                x < 4 || y < 4 || x >= w - 4 || y >= Px - 4 ? (0xFFFFFFu, 1f) : (0u, 0f));
            outlines[width] = s;
        }
        return s;
    }

    /// <summary>
    /// The diagonal shifts by -4, -2, 0 and 2 pixels over the four pictures.
    /// </summary>
    public IReadOnlyList<Sprite> Cracks => cracks ??= Enumerable.Range(0, 4)
        .Select(i => Make($"crack{i}", 16, 16, (x, y) => Math.Abs(x - y - (i - 2) * 2) < 2 ? (0x202020u, 0.9f) : (0u, 0f)))
        .ToArray();

    public IReadOnlyList<Sprite> Pieces(int colorId)
    {
        if (!pieces.TryGetValue(colorId, out var list))
        {
            var rgb = colorId < Colors.Length ? Colors[colorId] : SpecialColor;
            list = Enumerable.Range(0, 3)
                .Select(i => Make($"piece{colorId}_{i}", 12 + 4 * i, 12, (_, _) => (rgb, 1f)))
                .ToArray();
            pieces[colorId] = list;
        }
        return list;
    }

    public Sprite Spark => spark ??= Make("spark", 16, 16, (x, y) =>
    {
        // 7.5 is the middle of 16 pixels, so the dot is symmetric; alpha falls from about 0.91 at
        // the centre to 0 at distance 8, leaving the corners clear.
        var dx = x - 7.5f;
        var dy = y - 7.5f;
        var d = MathF.Sqrt(dx * dx + dy * dy) / 8f;
        return d < 1 ? (0xFFFFFFu, 1 - d) : (0u, 0f);
    });

    public Sprite Cell => cell ??= Make("cell", Px, Px, (x, y) =>
        x < 2 || y < 2 || x >= Px - 2 || y >= Px - 2 ? (0x2A3558u, 1f) : (0x222B4Au, 1f));

    public Sprite Plain => plain ??= Make("plain", 4, 4, (_, _) => (0xFFFFFFu, 1f));

    private static Sprite Bar(string name, int w, int h, uint rgb, bool special) =>
        Make(name, w, h, (x, y) =>
        {
            var rim = x < 4 || y < 4 || x >= w - 4 || y >= h - 4;
            // Must come before the rim test, which is also true here: the outer 2 pixels stay
            // clear, and the next 2 become the rim.
            if (x < 2 || y < 2 || x >= w - 2 || y >= h - 2)
            {
                return (0u, 0f);
            }
            if (rim)
            {
                return (Darken(rgb), 1f);
            }
            // A special block carries a white diamond in its middle.
            var star = special && Math.Abs(x - w / 2) + Math.Abs(y - h / 2) < h / 4;
            return (star ? 0xFFFFFFu : rgb, 1f);
        });

    private static uint Darken(uint rgb)
    {
        // Multiplying before dividing keeps the precision: 231 becomes 138.
        var r = ((rgb >> 16) & 0xFF) * 3 / 5;
        var g = ((rgb >> 8) & 0xFF) * 3 / 5;
        var b = (rgb & 0xFF) * 3 / 5;
        return (r << 16) | (g << 8) | b;
    }

    private static Sprite Make(string name, int w, int h, Func<int, int, (uint Rgb, float Alpha)> pixel)
    {
        var image = new PixelImage(name, w, h, () =>
        {
            var bytes = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var (rgb, a) = pixel(x, y);
                    var i = (y * w + x) * 4;
                    // Colour is stored multiplied by alpha, in the order red, green, blue, alpha;
                    // fractions are cut off, so 0x20 at alpha 0.9 becomes 28.
                    bytes[i] = (byte)(((rgb >> 16) & 0xFF) * a);
                    bytes[i + 1] = (byte)(((rgb >> 8) & 0xFF) * a);
                    bytes[i + 2] = (byte)((rgb & 0xFF) * a);
                    bytes[i + 3] = (byte)(255 * a);
                }
            }
            return bytes;
        });
        return new Sprite(name, image, Px);
    }
}
