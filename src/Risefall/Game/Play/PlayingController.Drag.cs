namespace Risefall.Game.Play;

public partial class PlayingController
{
    /// <summary>The drag input, run every frame. Not built yet: the pointer moves no block.</summary>
    public void SelectedAndDragBlock()
    {
    }
}
