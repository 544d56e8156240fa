namespace Risefall.Platform;

public enum TextAnchor : byte
{
    MiddleCenter,
    MiddleLeft,
    MiddleRight,
    UpperCenter,
    LowerCenter,
}

/// <summary>A UI element that draws in one colour: an image or a text label.</summary>
public interface IGraphic
{
    Color Color { get; set; }

    GameObject GameObject { get; }
}

/// <summary>A line of text in a UI rectangle. Font size is in canvas units.</summary>
public sealed class TextLabel : Component, IGraphic
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; } = true;
    public bool Enabled { get; set; } = true;
    public bool RaycastTarget { get; set; }

    /// <summary>A soft outline or shadow colour behind the glyphs; transparent for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Width of the text in canvas units, measured by the host's fonts.</summary>
    public float PreferredWidth => Engine.TextMeasure.Measure(Text, FontSize, Bold);

    /// <summary>The size the label is drawn at in a box <paramref name="boxWidth"/> canvas units wide:
    /// <see cref="FontSize"/> times the UI's <see cref="UiSystem.TextScale"/>, made smaller where the text
    /// would be wider than the box, but never under <see cref="UiSystem.SmallestFontSize"/> (nor under the
    /// label's own size, where that is smaller). Remembered until the text, the box or the scale change.</summary>
    public float FittedFontSize(float boxWidth)
    {
        var scale = Engine.Ui.TextScale;
        if (fitted is { } f && f.Text == Text && f.Box == boxWidth && f.Scale == scale && f.Size == FontSize)
        {
            return f.Result;
        }
        var result = Fit(boxWidth, FontSize * scale);
        fitted = (Text, boxWidth, scale, FontSize, result);
        return result;
    }

    private (string Text, float Box, float Scale, float Size, float Result)? fitted;

    private float Fit(float boxWidth, float size)
    {
        if (string.IsNullOrEmpty(Text) || boxWidth <= 0)
        {
            return size;
        }
        var floor = MathF.Min(FontSize, Engine.Ui.SmallestFontSize);
        // Twice: glyphs are rasterised at whole pixel sizes, so width is not quite proportional to size.
        for (var i = 0; i < 2; i++)
        {
            var width = Engine.TextMeasure.Measure(Text, size, Bold);
            if (width <= boxWidth || size <= floor)
            {
                break;
            }
            size = MathF.Max(floor, size * boxWidth / width * 0.995f);
        }
        return size;
    }
}

public enum ImageFill : byte
{
    None,
    Horizontal,
    Vertical,

    /// <summary>Clockwise from the top, as a countdown gauge empties.</summary>
    Radial360,
}

/// <summary>A picture in a UI rectangle. With a fill method, <see cref="FillAmount"/> shows a part of it.</summary>
public sealed class Image : Component, IGraphic
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public ImageFill FillMethod { get; set; }
    public float FillAmount { get; set; } = 1f;
    public bool Enabled { get; set; } = true;
    public bool RaycastTarget { get; set; } = true;
    public bool PreserveAspect { get; set; }
}

/// <summary>A control that calls its listeners when clicked while interactable.</summary>
public sealed class Button : Component
{
    private readonly List<Action> listeners = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Whether the keyboard's and the pad's focus may land on it; off for what only a deliberate
    /// click should press, as an ad.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Tint of the target graphic while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    public void AddListener(Action action) => listeners.Add(action);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    /// <summary>Calls the listeners in the order they were added (a copy, so a listener may change the list).
    /// A listener that throws is reported and the others still run.</summary>
    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                Engine.ReportError(ex, $"click listener of {this}");
            }
        }
    }
}

/// <summary>Fades a UI subtree and can block its clicks.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Measures text for layout. The desktop host supplies its fonts; headless uses an estimate.</summary>
public interface ITextMeasure
{
    float Measure(string text, float fontSize, bool bold);
}

internal sealed class EstimatedTextMeasure : ITextMeasure
{
    public float Measure(string text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.6f : 0.55f);
}
