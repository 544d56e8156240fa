using Risefall.Platform;

namespace Risefall.UI;

/// <summary>
/// Keeps a line of text inside its rectangle: a text wider than the rectangle is drawn smaller, so a long
/// typed name or note does not run over the controls beside it or off the screen.
/// </summary>
public static class TextFit
{
    /// <summary>Sets <paramref name="text"/> at <paramref name="fontSize"/>, or smaller where it would not fit
    /// the label's width.</summary>
    public static void Show(TextLabel label, string text, float fontSize)
    {
        label.Text = text;
        label.FontSize = fontSize;
        var width = WidthInCanvas(label);
        var measured = label.PreferredWidth;
        if (width > 0 && measured > width)
        {
            label.FontSize = fontSize * width / measured;
        }
    }

    /// <summary>The label's width in canvas units, the units its font size is in.</summary>
    public static float WidthInCanvas(TextLabel label)
    {
        var rect = label.GameObject.GetComponent<RectTransform>();
        if (rect is null || UiSystem.FindCanvas(label.GameObject) is not { ScaleFactor: > 0 } canvas)
        {
            return 0;
        }
        return label.Engine.Ui.ScreenRect(rect).Size.X / canvas.ScaleFactor;
    }
}
