namespace Risefall.UI;

/// <summary>Told by <see cref="MultipleWindow"/> when the screen changes size.</summary>
public interface IWindowChangeAction
{
    /// <summary>The screen size has just changed.</summary>
    void WindowChangeStart();

    /// <summary>Every frame for a while after a change, starting with the frame of the change.</summary>
    void WindowChangeUpdate();
}
