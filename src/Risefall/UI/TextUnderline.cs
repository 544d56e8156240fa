using System.Numerics;
using Risefall.Platform;

namespace Risefall.UI;

/// <summary>
/// Underlines a text by laying over it a copy that repeats one character ("_" under it, "-" through it)
/// as many times as fit the text's width, and can make the text a link.
/// </summary>
public sealed class TextUnderline : Behaviour
{
    public const string UnderlineName = "Underline";

    public TextLabel? linkText;
    public UnderLineType underLineType = UnderLineType.Bottom;
    public bool autoLink = true;
    public string underLineText = "_";

    protected internal override void Awake() => PickCharacter();

    protected internal override void Start()
    {
        // Again, for a component added at run time and set up after its Awake.
        PickCharacter();
        if (autoLink)
        {
            CreateLink(linkText, null);
        }
    }

    private void PickCharacter() => underLineText = underLineType == UnderLineType.Center ? "-" : "_";

    /// <summary>Underlines <paramref name="text"/>; with <paramref name="onClickBtn"/>, a click on the text calls it.</summary>
    public void CreateLink(TextLabel? text, Action? onClickBtn)
    {
        if (text is null || !text.Exists())
        {
            return;
        }
        var source = text.GameObject;
        var copy = Engine.Instantiate(source, source.Transform.Position, source.Transform);
        copy.Name = UnderlineName;
        copy.Transform.LocalScale = Vector3.One;
        if (copy.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
            rect.AnchoredPosition = Vector2.Zero;
        }
        var line = copy.GetComponent<TextLabel>()!;
        // The copy only draws its line: clicks go through to the text, and whatever else the text does
        // (its button, its sounds, its link) stays with the text.
        line.RaycastTarget = false;
        foreach (var c in copy.Components)
        {
            if (c is Button or (Behaviour and not TextUnderline))
            {
                Engine.Destroy(c);
            }
        }
        line.Text = underLineText;
        var one = line.PreferredWidth;
        var n = one > 0 ? (int)Math.Round(text.PreferredWidth / one, MidpointRounding.ToEven) : 1;
        if (n > 1)
        {
            line.Text = string.Concat(Enumerable.Repeat(underLineText, n));
        }
        if (onClickBtn is not null)
        {
            var button = source.GetComponent<Button>() ?? source.AddComponent<Button>();
            button.AddListener(onClickBtn);
            text.RaycastTarget = true;
        }
        if (copy.GetComponent<TextUnderline>() is { } own)
        {
            own.autoLink = false;
        }
    }
}
