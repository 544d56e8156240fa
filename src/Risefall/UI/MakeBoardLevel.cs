using Risefall.Platform;

namespace Risefall.UI;

/// <summary>The background cells of one board size, row by row from row 0, each row from column 0.
/// <see cref="nextBlockWidth"/> and <see cref="nextBlockHeight"/> are the cells next to the first one
/// along a row and up a column, which give the spacing.</summary>
public sealed class MakeBoardLevel : HandlerBase
{
    public int width = 8;
    public int height = 12;
    public Template? blockPrefab;
    public Transform? nextBlockWidth;
    public Transform? nextBlockHeight;
    public List<GameObject> blocks = new();

    public List<GameObject> GetBlocks => blocks;
}
