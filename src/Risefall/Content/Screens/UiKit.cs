using System.Numerics;
using Risefall.Content.Art;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Content.Screens;

/// <summary>Small builders for the screens' UI elements, in canvas units of the 1080 x 1920 reference.</summary>
internal static class UiKit
{
    public static readonly Color Dim = new(0.02f, 0.03f, 0.1f, 0.72f);
    public static readonly Color Accent = Color.FromRgb(0xFFD531);
    public static readonly Color Text = Color.FromRgb(0xF4F6FF);
    public static readonly Color SoftText = Color.FromRgb(0xB9C3E8);
    public static readonly Color Shadow = new(0.04f, 0.06f, 0.19f, 0.6f);

    /// <summary>The smallest label size: capitals 12 pixels tall on a screen 800 pixels high, in either layout
    /// (the canvas is 1920 units high there, and the font's capitals are 0.63 of its size).</summary>
    public const float SmallestText = 46;

    /// <summary>A UI object centred on its parent's anchor point.</summary>
    public static GameObject Rect(Engine engine, string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var go = new GameObject(engine, name);
        go.Transform.SetParent(parent, keepWorld: false);
        var rt = go.AddComponent<RectTransform>();
        // Setting both anchors to one point makes SizeDelta the real size, whatever the parent's
        // size. With anchor (1, 1) and position (-100, -105), the object's centre lies 100 units
        // left of the parent's right edge and 105 below its top.
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return go;
    }

    /// <summary>A UI object covering its whole parent.</summary>
    public static GameObject Stretched(Engine engine, string name, Transform parent)
    {
        var go = new GameObject(engine, name);
        go.Transform.SetParent(parent, keepWorld: false);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// Without a sprite the image is a plain area of the colour, as the popup layer uses it. Pass
    /// takesHits as false for decoration, or it will catch clicks meant for the control under it.
    /// </summary>
    public static Image AddImage(GameObject go, Color color, Sprite? sprite = null, bool takesHits = true)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = takesHits;
        return image;
    }

    public static TextLabel Label(Engine engine, string name, Transform parent, string text, float fontSize, Vector2 position, Vector2 size, Color? color = null)
    {
        var go = Rect(engine, name, parent, position, size);
        var label = go.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = MathF.Max(fontSize, SmallestText);
        label.Color = color ?? Text;
        label.OutlineColor = Shadow;
        return label;
    }

    /// <summary>The label says what the string table has for <paramref name="key"/> in the present language,
    /// now and after every change of language, after <paramref name="prefix"/>.</summary>
    public static TextLabel Say(this TextLabel label, string key, string prefix = "", params object[] args)
    {
        var text = label.GameObject.AddComponent<Risefall.UI.LocalizedText>();
        text.key = key;
        text.prefix = prefix;
        text.args = args;
        text.label = label;
        text.Apply();
        return label;
    }

    /// <summary>The caption of a <see cref="TextButton"/> says <paramref name="key"/> (see the label's <c>Say</c>).</summary>
    public static Button Say(this Button button, string key, string prefix = "")
    {
        button.GameObject.Transform.Find(button.GameObject.Name + "Label")?.GameObject.GetComponent<TextLabel>()?.Say(key, prefix);
        return button;
    }

    /// <summary>A full-screen dark layer that takes every click beneath a popup.</summary>
    public static GameObject PopupRoot(Engine engine, string name, Transform parent)
    {
        var root = Stretched(engine, name, parent);
        // The image keeps takesHits at its default of true, and that is what stops clicks from
        // reaching the screen below.
        AddImage(root, Dim);
        return root;
    }

    /// <summary>A glossy button with a caption and the click sound.</summary>
    public static Button TextButton(Engine engine, string name, Transform parent, string caption, Vector2 position, Vector2 size, ButtonColor color, float fontSize = 64)
    {
        var go = Rect(engine, name, parent, position, size);
        AddImage(go, Color.White, ScreenArt.Button(color));
        var button = go.AddComponent<Button>();
        go.AddComponent<ButtonSound>();
        var label = Label(engine, name + "Label", go.Transform, caption, fontSize, new Vector2(0, 4), size);
        // The label comes from Rect, which adds a RectTransform to each object it makes, so the
        // null-forgiving operator holds here.
        label.GameObject.GetComponent<RectTransform>()!.Stretch();
        return button;
    }

    /// <summary>A round button that carries an icon; the icon image is named after the button ("...Icon").</summary>
    public static Button IconButton(Engine engine, string name, Transform parent, Vector2 position, float size, ButtonColor color, Sprite? icon, out Image iconImage, Vector2? anchor = null)
    {
        var go = Rect(engine, name, parent, position, new Vector2(size, size), anchor);
        AddImage(go, Color.White, ScreenArt.RoundButton(color));
        var button = go.AddComponent<Button>();
        go.AddComponent<ButtonSound>();
        // The icon scales with the button: a size of 130 gives an icon of 71.5 raised by 2.6.
        // "PauseButton" yields "PauseIcon", but a name without "Button" would give the icon the
        // same name as its button.
        var iconObject = Rect(engine, name.Replace("Button", "Icon"), go.Transform, new Vector2(0, size * 0.02f), new Vector2(size * 0.55f, size * 0.55f));
        // The image is handed back so that callers can change the picture later; a null icon
        // leaves it without a sprite until then.
        iconImage = AddImage(iconObject, Color.White, icon, takesHits: false);
        iconImage.PreserveAspect = true;
        return button;
    }

    /// <summary>
    /// Returns the transform rather than the object, because callers only need it as the parent for
    /// the panel's contents.
    /// </summary>
    public static Transform Panel(Engine engine, string name, Transform root, Vector2 size)
    {
        var panel = Rect(engine, name, root, Vector2.Zero, size);
        AddImage(panel, Color.White, ScreenArt.Panel);
        return panel.Transform;
    }
}
