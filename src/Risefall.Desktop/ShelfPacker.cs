using Microsoft.Xna.Framework;

namespace Risefall.Desktop;

/// <summary>
/// Places rectangles on a square page in shelves, left to right and top to bottom, a gap apart. Nothing is
/// given back: a page whose places are used up stays full.
/// </summary>
internal sealed class ShelfPacker(int side, int gap)
{
    private int x;
    private int y;
    private int shelfHeight;

    /// <summary>A free place of <paramref name="w"/> by <paramref name="h"/>, if the page has room for it.</summary>
    public bool TryPlace(int w, int h, out Rectangle place)
    {
        place = default;
        if (w <= 0 || h <= 0 || w > side || h > side)
        {
            return false;
        }
        var atX = x;
        var atY = y;
        var height = shelfHeight;
        if (atX + w > side)
        {
            atY += height + gap;
            atX = 0;
            height = 0;
        }
        if (atY + h > side)
        {
            return false;
        }
        place = new Rectangle(atX, atY, w, h);
        x = atX + w + gap;
        y = atY;
        shelfHeight = Math.Max(height, h);
        return true;
    }
}
