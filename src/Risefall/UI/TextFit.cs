using Risefall.Platform;

namespace Risefall.UI;

/// <summary>
/// Keeps a player's own text (a typed name) inside its box: where even the smallest readable size is too
/// wide, the text is shown cut, with "..." where it was cut, so it never runs over the controls beside it.
/// </summary>
public static class TextFit
{
    public const string Cut = "...";

    /// <summary>Shows <paramref name="text"/> whole when it fits, else its start (or, with
    /// <paramref name="keepEnd"/>, its end, as a field being typed in shows the caret's side).</summary>
    public static void Show(TextLabel label, string text, bool keepEnd = false)
    {
        label.Text = text;
        var box = BoxWidth(label);
        if (box <= 0 || Fits(label, box))
        {
            return;
        }
        // The longest part that fits beside the mark.
        var (lo, hi) = (0, text.Length - 1);
        while (lo < hi)
        {
            var n = (lo + hi + 1) / 2;
            label.Text = Part(text, n, keepEnd);
            if (Fits(label, box))
            {
                lo = n;
            }
            else
            {
                hi = n - 1;
            }
        }
        label.Text = Part(text, lo, keepEnd);
    }

    private static string Part(string text, int n, bool keepEnd) => keepEnd ? Cut + text[^n..] : text[..n] + Cut;

    private static bool Fits(TextLabel label, float box) =>
        label.Engine.TextMeasure.Measure(label.Text, label.FittedFontSize(box), label.Bold) <= box;

    /// <summary>The label's width in canvas units, as the renderer fits it.</summary>
    public static float BoxWidth(TextLabel label)
    {
        var rect = label.GameObject.GetComponent<RectTransform>();
        if (rect is null || UiSystem.FindCanvas(label.GameObject) is not { ScaleFactor: > 0 } canvas)
        {
            return 0;
        }
        return label.Engine.Ui.ScreenRect(rect).Size.X / canvas.ScaleFactor;
    }
}
