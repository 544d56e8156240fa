using System.Numerics;
using Risefall.Game.Screens;
using Risefall.Platform;

namespace Risefall.Content.Screens;

/// <summary>Small builders for the screens' UI elements, in canvas units of the 1080 x 1920 reference.</summary>
internal static class UiKit
{
    public static readonly Color Backdrop = Color.FromRgb(0x1B2238);
    public static readonly Color PanelColor = Color.FromRgb(0x2C3659);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Accent = Color.FromRgb(0xF5C542);
    public static readonly Color Green = Color.FromRgb(0x3FBF6F);
    public static readonly Color Blue = Color.FromRgb(0x3E8EDE);
    public static readonly Color Red = Color.FromRgb(0xD9534F);
    public static readonly Color Grey = Color.FromRgb(0x5A6485);
    public static readonly Color Text = Color.FromRgb(0xF4F6FF);

    /// <summary>A UI object centred on its parent's anchor point.</summary>
    public static GameObject Rect(Engine engine, string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var go = new GameObject(engine, name);
        go.Transform.SetParent(parent, keepWorld: false);
        var rt = go.AddComponent<RectTransform>();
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
        label.FontSize = fontSize;
        label.Color = color ?? Text;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.35f);
        return label;
    }

    /// <summary>A full-screen dark layer that takes every click beneath a popup.</summary>
    public static GameObject PopupRoot(Engine engine, string name, Transform parent)
    {
        var root = Stretched(engine, name, parent);
        AddImage(root, Dim);
        root.AddComponent<CanvasGroup>();
        return root;
    }

    /// <summary>A button with a coloured face, a caption and the click sound.</summary>
    public static Button TextButton(Engine engine, string name, Transform parent, string caption, Vector2 position, Vector2 size, Color color, float fontSize = 64)
    {
        var go = Rect(engine, name, parent, position, size);
        AddImage(go, color, ScreenArt.ButtonFace);
        var button = go.AddComponent<Button>();
        go.AddComponent<ButtonSound>();
        var label = Label(engine, name + "Label", go.Transform, caption, fontSize, Vector2.Zero, size);
        label.GameObject.GetComponent<RectTransform>()!.Stretch();
        return button;
    }

    /// <summary>A button that shows an icon (the sound and music switches).</summary>
    public static Button IconButton(Engine engine, string name, Transform parent, Vector2 position, float size, out Image icon)
    {
        var go = Rect(engine, name, parent, position, new Vector2(size, size));
        AddImage(go, Grey, ScreenArt.ButtonFace);
        var button = go.AddComponent<Button>();
        go.AddComponent<ButtonSound>();
        var iconObject = Rect(engine, name.Replace("Button", "Icon"), go.Transform, Vector2.Zero, new Vector2(size * 0.7f, size * 0.7f));
        icon = AddImage(iconObject, Color.White, takesHits: false);
        icon.PreserveAspect = true;
        return button;
    }
}
