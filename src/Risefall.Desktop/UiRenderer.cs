/*
 * Turns the engine's UI draw order into draw-list calls, once per frame. Prepare must run before
 * Draw: it resets the alpha memo, takes the order and picks the index Draw starts from. Draw then
 * works out each element's fade, canvas, scale and turn, and passes these to DrawImage and
 * DrawLabel. UI rectangles have y pointing up and the draw list has it pointing down, so both flip
 * y against the screen height. The frame signature is fed or handed on along the way, and DrawText
 * is static so that text can also be drawn without a renderer.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Risefall.Platform;
using NumVector4 = System.Numerics.Vector4;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Risefall.Desktop;

/// <summary>Draws the canvases: images (sliced, filled, tinted while their button is disabled) and text,
/// faded by the canvas groups above them.</summary>
internal sealed class UiRenderer
{
    private readonly DrawList batch;
    private readonly TextureCache textures;
    private readonly FontProvider fonts;
    /// <summary>
    /// Alphas already worked out this frame, keyed by object. They hold only until group alphas or
    /// parents change, which is why Prepare empties the memo.
    /// </summary>
    private readonly Dictionary<GameObject, float> groupAlpha = new();
    private readonly LabelCache labels;
    private readonly FrameSignature signature;

    public UiRenderer(DrawList batch, TextureCache textures, FontProvider fonts, LabelCache labels, FrameSignature signature)
    {
        this.signature = signature;
        this.batch = batch;
        this.textures = textures;
        this.fonts = fonts;
        this.labels = labels;
    }

    private List<GameObject> order = new();
    /// <summary>
    /// Index into order where Draw begins. It is 0 both when nothing covers the screen and when the
    /// very first element does; covered tells the two apart.
    /// </summary>
    private int firstVisible;
    private bool covered;

    /// <summary>Takes this frame's draw order and finds the last opaque element that covers the whole screen:
    /// nothing under it is drawn. Answers whether one does, so the world is hidden too.</summary>
    public bool Prepare(Engine engine)
    {
        // Has to come before the search below, since Covers already fills the memo again through
        // AlphaOf.
        groupAlpha.Clear();
        order = engine.Ui.DrawOrder();
        firstVisible = 0;
        covered = false;
        var screen = new System.Numerics.Vector2(engine.Screen.Width, engine.Screen.Height);
        // Later elements are drawn over earlier ones, so searching from the end finds the cover
        // that hides the most.
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (Covers(engine, order[i], screen))
            {
                firstVisible = i;
                covered = true;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Each test rules out a way for something beneath to show through: a partly filled or
    /// letterboxed image, a translucent colour, see-through texels, a faded group, a turn. Buttons
    /// are refused outright because their disabled tint may lower the alpha later, in DrawImage.
    /// </summary>
    private bool Covers(Engine engine, GameObject go, System.Numerics.Vector2 screen)
    {
        if (go.GetComponent<Image>() is not { Enabled: true, FillMethod: ImageFill.None, PreserveAspect: false } image
            || image.Color.A < 1 || go.GetComponent<Button>() is not null || go.GetComponent<RectTransform>() is not { } rt)
        {
            return false;
        }
        // An image without a sprite is drawn with the white texel and so passes. For a picture new
        // to the cache this call also paints it, so it comes after the cheaper tests.
        if (image.Sprite is { } sprite && !textures.IsOpaque(sprite.Image))
        {
            return false;
        }
        if (AlphaOf(go) < 1 || UiSystem.FindCanvas(go) is not { } canvas || ScaleAndTurn(go, canvas).Degrees != 0)
        {
            return false;
        }
        var rect = engine.Ui.DrawRect(rt);
        // Touching the edges is enough: on a 1920 by 1080 screen, (0, 0) to (1920, 1080) covers,
        // while a right edge at 1919.5 does not.
        return rect.Min.X <= 0 && rect.Min.Y <= 0 && rect.Max.X >= screen.X && rect.Max.Y >= screen.Y;
    }

    /// <summary>Draws this frame's elements from the last that covers the screen (see <see cref="Prepare"/>).</summary>
    public void Draw(Engine engine)
    {
        var screenH = engine.Screen.Height;
        for (var i = firstVisible; i < order.Count; i++)
        {
            var go = order[i];
            var rt = go.GetComponent<RectTransform>();
            if (rt is null)
            {
                continue;
            }
            var image = go.GetComponent<Image>();
            var label = go.GetComponent<TextLabel>();
            // Drops objects with nothing to show before the walks up the hierarchy below.
            if (image is not { Enabled: true } && (label is not { Enabled: true } || string.IsNullOrEmpty(label.Text)))
            {
                continue;
            }
            var alpha = AlphaOf(go);
            if (alpha <= 0)
            {
                continue;
            }
            var canvas = UiSystem.FindCanvas(go);
            if (canvas is null)
            {
                continue;
            }
            var rect = engine.Ui.DrawRect(rt);
            var (scale, degrees) = ScaleAndTurn(go, canvas);
            var unit = canvas.ScaleFactor;
            if (image is { Enabled: true })
            {
                // What covers the screen is opaque: it needs no blending with what it hides.
                DrawImage(image, rt, rect, screenH, unit * scale, degrees, alpha, opaque: covered && i == firstVisible);
            }
            // Comes after the image so that text on the same object lies over it. The font follows
            // the vertical scale alone.
            if (label is { Enabled: true } && !string.IsNullOrEmpty(label.Text))
            {
                DrawLabel(label, rt, rect, screenH, unit * scale.Y, degrees, alpha);
            }
        }
    }

    /// <summary>The product of the canvas groups' alphas from the object up to its canvas.</summary>
    private float AlphaOf(GameObject go)
    {
        if (groupAlpha.TryGetValue(go, out var cached))
        {
            return cached;
        }
        var own = go.GetComponent<CanvasGroup>() is { } g ? Math.Clamp(g.Alpha, 0f, 1f) : 1f;
        var parent = go.Transform.Parent;
        // The walk ends at the first object with a Canvas, whose own group still counts. A group
        // of 0.5 inside another of 0.5 gives 0.25. The recursion stores the parents' results too,
        // so siblings need just one lookup above themselves.
        var alpha = own * (parent is null || go.GetComponent<Canvas>() is not null ? 1f : AlphaOf(parent.GameObject));
        groupAlpha[go] = alpha;
        return alpha;
    }

    /// <summary>The element's scale and turn relative to its canvas.</summary>
    private static (Vector2 Scale, float Degrees) ScaleAndTurn(GameObject go, Canvas canvas)
    {
        var scale = Vector2.One;
        var degrees = 0f;
        // The canvas's own transform is left out; Draw brings in its ScaleFactor separately.
        // Scales multiply and turns add up: 2 inside 0.5 gives 1, and 30 degrees inside -30 gives
        // 0.
        for (var t = go.Transform; t is not null && t.GameObject != canvas.GameObject; t = t.Parent)
        {
            scale *= new Vector2(t.LocalScale.X, t.LocalScale.Y);
            degrees += t.LocalRotationZ;
        }
        return (scale, degrees);
    }

    private void DrawImage(Image image, RectTransform rt, UiRect rect, int screenH, Vector2 unit, float degrees, float alpha, bool opaque)
    {
        var color = image.Color;
        if (image.GameObject.GetComponent<Button>() is { } button && !UiSystem.IsInteractable(button))
        {
            var t = button.DisabledTint;
            color = new Platform.Color(color.R * t.R, color.G * t.G, color.B * t.B, color.A * t.A);
        }
        var premul = SceneRenderer.Premultiplied(color, alpha);
        if (premul.A == 0 || rect.Size.X <= 0 || rect.Size.Y <= 0)
        {
            return;
        }
        var sprite = image.Sprite;
        var texture = sprite is null ? textures.White : textures.Get(sprite.Image);
        if (texture is null)
        {
            return;
        }
        // Measured in the texture's own texels, not the picture's, because the cache may hold the
        // picture at a reduced size.
        var source = new RectangleF(0, 0, texture.Width, texture.Height);

        var min = rect.Min;
        var size = rect.Size;
        if (image.PreserveAspect && sprite is not null && sprite.Image.Height > 0 && size.Y > 0)
        {
            var aspect = sprite.Image.Width / (float)sprite.Image.Height;
            // The side that is too long is cut and the rest centred: a square picture in a 200 by
            // 100 box becomes 100 by 100, moved in by 50 on the left.
            var fitted = size.X / size.Y > aspect ? new System.Numerics.Vector2(size.Y * aspect, size.Y) : new System.Numerics.Vector2(size.X, size.X / aspect);
            min += (size - fitted) / 2;
            size = fitted;
        }
        var pivot = min + size * rt.Pivot;
        var anchor = new Vector2(pivot.X, screenH - pivot.Y);
        // Offsets from the pivot, still with y up, while the anchor is already flipped. A 100 by
        // 40 box with a central pivot spans -50 to 50 and -20 to 20.
        var local = new LocalRect(min.X - pivot.X, min.Y - pivot.Y, min.X + size.X - pivot.X, min.Y + size.Y - pivot.Y);
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);

        switch (image.FillMethod)
        {
            case ImageFill.Horizontal:
                if (fill <= 0)
                {
                    return;
                }
                // Rectangle and source are cut by the same share, so the picture is uncovered from
                // the left rather than squeezed.
                local = local with { X1 = local.X0 + (local.X1 - local.X0) * fill };
                source = source with { Width = source.Width * fill };
                break;
            case ImageFill.Vertical:
                if (fill <= 0)
                {
                    return;
                }
                local = local with { Y1 = local.Y0 + (local.Y1 - local.Y0) * fill };
                // Filling rises from the bottom, but texture rows count from the top, so the
                // source start moves down: at 0.25 of a 64-texel height it begins at 48 and is 16
                // high.
                source = source with { Y = source.Y + source.Height * (1 - fill), Height = source.Height * fill };
                break;
            case ImageFill.Radial360:
                if (fill <= 0)
                {
                    return;
                }
                // A full circle is the whole picture and falls through to the ordinary draw. A
                // partial one bypasses PictureDrawer, so what determines its look is added to the
                // signature here.
                if (fill < 1)
                {
                    var topLeft = new Vector2(min.X, screenH - min.Y - size.Y);
                    signature.Add(texture);
                    signature.Add(topLeft);
                    signature.Add(new Vector2(size.X, size.Y));
                    signature.Add(fill);
                    signature.Add(premul);
                    batch.Radial(texture, topLeft, new Vector2(size.X, size.Y), fill, premul);
                    return;
                }
                break;
        }

        var sourceBorder = NumVector4.Zero;
        var border = NumVector4.Zero;
        // Slicing applies to unfilled images only; otherwise both borders stay zero.
        if (sprite is not null && sprite.Border != NumVector4.Zero && image.FillMethod == ImageFill.None)
        {
            // The texture may hold the picture at a fraction of its pixels.
            var kx = texture.Width / (float)Math.Max(1, sprite.Image.Width);
            var ky = texture.Height / (float)Math.Max(1, sprite.Image.Height);
            // For a 128-pixel-wide picture held in 64 texels, kx is 0.5 and a 12-pixel border
            // becomes 6 texels.
            sourceBorder = sprite.Border * new NumVector4(kx, ky, kx, ky);
            // Based on the sprite's own pixels, so a reduced texture leaves the border's screen
            // width alone: 20 at 2 pixels per unit and a unit of 1.5 gives 15. The absolute values
            // keep widths positive under a mirroring scale.
            border = sprite.Border / sprite.PixelsPerUnit * new NumVector4(MathF.Abs(unit.X), MathF.Abs(unit.Y), MathF.Abs(unit.X), MathF.Abs(unit.Y));
        }
        PictureDrawer.Draw(batch, texture, source, anchor, local, sourceBorder, border, degrees, premul, signature, opaque);
    }

    private void DrawLabel(TextLabel label, RectTransform rt, UiRect rect, int screenH, float unit, float degrees, float alpha)
    {
        var top = screenH - rect.Max.Y;
        var pivot = new Vector2(rect.Min.X + rect.Size.X * rt.Pivot.X, screenH - (rect.Min.Y + rect.Size.Y * rt.Pivot.Y));
        // Fitting happens in canvas units and the result is scaled back: 300 screen pixels at a
        // unit of 1.5 are fitted as 200, and a size of 24 is drawn at 36. The test on unit avoids
        // dividing by zero.
        DrawText(batch, fonts, textures.White, label, new Vector2(rect.Min.X, top), new Vector2(rect.Size.X, rect.Size.Y),
            pivot, label.FittedFontSize(unit > 0 ? rect.Size.X / unit : 0) * unit, degrees, alpha, labels, signature);
    }

    /// <summary>
    /// Draws a label aligned in a box (top-left corner and size in screen pixels, y down), turned
    /// counter-clockwise by <paramref name="degrees"/> about <paramref name="pivot"/>. A box of no size
    /// aligns the text on its corner point, as world text is placed. With a <paramref name="cache"/>, the
    /// label is drawn from its baked texture when it has one.
    /// </summary>
    internal static void DrawText(DrawList batch, FontProvider fonts, Texture2D white, TextLabel label, Vector2 boxTopLeft,
        Vector2 boxSize, Vector2 pivot, float pixelSize, float degrees, float alpha, LabelCache? cache = null,
        FrameSignature? signature = null)
    {
        if (pixelSize < 1)
        {
            return;
        }
        var measured = fonts.MeasurePixels(label.Text, pixelSize, label.Bold);
        // Upper and lower centre fall to the last arm here, as the middle anchors do for y. With
        // an 80-pixel text in a 200-pixel box at 100, left gives 100, centre 160 and right 220.
        var x = label.Alignment switch
        {
            TextAnchor.MiddleLeft => boxTopLeft.X,
            TextAnchor.MiddleRight => boxTopLeft.X + boxSize.X - measured.X,
            _ => boxTopLeft.X + (boxSize.X - measured.X) / 2,
        };
        var y = label.Alignment switch
        {
            TextAnchor.UpperCenter => boxTopLeft.Y,
            TextAnchor.LowerCenter => boxTopLeft.Y + boxSize.Y - measured.Y,
            _ => boxTopLeft.Y + (boxSize.Y - measured.Y) / 2,
        };
        // Unturned text sits on whole pixels, where it is sharpest.
        var topLeft = degrees == 0 ? new Vector2(MathF.Round(x), MathF.Round(y)) : new Vector2(x, y);
        // Negated because a positive angle turns clockwise when y points down.
        var radians = -degrees * MathF.PI / 180f;
        // The pivot as seen from the text's corner. Drawing at the pivot with this origin puts
        // unturned text exactly at topLeft and turns other text about the pivot.
        var origin = pivot - topLeft;
        // A label drawn from the cache is complete, so returning here keeps outline and text from
        // being drawn twice.
        if (cache is not null && cache.TryDraw(batch, label, pivot, pixelSize, radians, origin, alpha, signature))
        {
            return;
        }
        var outline = SceneRenderer.Premultiplied(label.OutlineColor, alpha);
        if (outline.A > 0)
        {
            // A soft ring of copies reads as an outline at any size without a second font atlas.
            var d = MathF.Max(1f, pixelSize * 0.06f);
            // Eight copies, 45 degrees apart, each d away: 3 pixels at size 50, and never less
            // than 1. They go first so that the text covers their middle.
            for (var i = 0; i < 8; i++)
            {
                var (s, c) = MathF.SinCos(i * MathF.PI / 4);
                fonts.Draw(batch, white, label.Text, pivot + new Vector2(c * d, s * d), pixelSize, label.Bold, outline, radians, origin, signature);
            }
        }
        var color = SceneRenderer.Premultiplied(label.Color, alpha);
        if (color.A > 0)
        {
            fonts.Draw(batch, white, label.Text, pivot, pixelSize, label.Bold, color, radians, origin, signature);
        }
    }
}
