using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Risefall.Platform;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Risefall.Desktop;

/// <summary>
/// UI labels drawn once, outline and all, into a texture of their own, then drawn as one quad a frame: the
/// outline's eight extra copies of every glyph are paid for once instead of every frame. A label whose look
/// changes again within half a second is drawn directly until it settles, so animated text makes no texture
/// per frame.
/// </summary>
internal sealed class LabelCache : IDisposable
{
    private const int SettleFrames = 30;
    private const int MaxSide = 2048;

    private readonly GraphicsDevice device;
    private readonly FontProvider fonts;
    private readonly Texture2D white;
    private readonly Dictionary<TextLabel, Entry> entries = new();
    private readonly List<TextLabel> gone = new();
    private readonly DrawList bake;
    private long frame;
    private int bakes;

    public LabelCache(GraphicsDevice device, FontProvider fonts, Texture2D white)
    {
        this.device = device;
        this.fonts = fonts;
        this.white = white;
        bake = new DrawList(device);
    }

    /// <summary>The batch a label is drawn into its texture with; closed between frames' draws.</summary>
    public SpriteBatch? Batch { get; set; }

    /// <summary>Label textures made so far: a new one is new content for the frame's signature.</summary>
    public int Bakes => bakes;

    /// <summary>Once per frame, before drawing.</summary>
    public void NextFrame()
    {
        frame++;
        if (frame % 600 != 0)
        {
            return;
        }
        // Now and then, free the textures of labels that are gone.
        gone.Clear();
        foreach (var (label, entry) in entries)
        {
            if (label.IsDestroyed)
            {
                entry.Texture?.Dispose();
                gone.Add(label);
            }
        }
        foreach (var label in gone)
        {
            entries.Remove(label);
        }
    }

    /// <summary>Draws the label's text with its outline as <see cref="UiRenderer.DrawText"/> would, from its
    /// baked texture; false when it is to be drawn directly this frame (changing, or too large).</summary>
    public bool TryDraw(DrawList batch, TextLabel label, Vector2 pivot, float pixelSize, float radians, Vector2 origin, float alpha,
        FrameSignature? signature = null)
    {
        var size = FontProvider.PixelSize(pixelSize);
        if (!entries.TryGetValue(label, out var entry))
        {
            // First seen: most labels never change, so bake at once.
            entry = new Entry();
            entries.Add(label, entry);
            entry.Remember(label, size, frame);
            Bake(entry, label, size);
        }
        else if (!entry.Matches(label, size))
        {
            entry.Remember(label, size, frame);
            entry.Texture?.Dispose();
            entry.Texture = null;
            return false;
        }
        else if (entry.Texture is null && frame - entry.ChangedFrame >= SettleFrames)
        {
            entry.ChangedFrame = frame;
            Bake(entry, label, size);
        }
        if (entry.Texture is not { } texture)
        {
            return false;
        }
        var k = pixelSize / size;
        if (signature is not null)
        {
            signature.Add(texture);
            signature.Add(pivot);
            signature.Add(alpha);
            signature.Add(radians);
            signature.Add(origin);
            signature.Add(k);
        }
        batch.Draw(texture, pivot, null, XnaColor.White * alpha, radians, origin / k + new Vector2(entry.Pad, entry.Pad),
            new Vector2(k, k));
        return true;
    }

    private void Bake(Entry entry, TextLabel label, int size)
    {
        if (Batch is not { } batch)
        {
            return;
        }
        var measured = fonts.MeasurePixels(label.Text, size, label.Bold);
        var d = MathF.Max(1f, size * 0.06f);
        var pad = (int)MathF.Ceiling(d) + 2;
        var w = (int)MathF.Ceiling(measured.X) + 2 * pad;
        var h = (int)MathF.Ceiling(measured.Y) + 2 * pad;
        if (w > MaxSide || h > MaxSide || w <= 2 * pad || h <= 2 * pad)
        {
            return;
        }
        var viewport = device.Viewport;
        var target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents)
        {
            Tag = -++bakes,
        };
        device.SetRenderTarget(target);
        device.Clear(XnaColor.Transparent);
        bake.Clear();
        var at = new Vector2(pad, pad);
        var outline = SceneRenderer.Premultiplied(label.OutlineColor);
        if (outline.A > 0)
        {
            for (var i = 0; i < 8; i++)
            {
                var (s, c) = MathF.SinCos(i * MathF.PI / 4);
                fonts.Draw(bake, white, label.Text, at + new Vector2(c * d, s * d), size, label.Bold, outline);
            }
        }
        var color = SceneRenderer.Premultiplied(label.Color);
        if (color.A > 0)
        {
            fonts.Draw(bake, white, label.Text, at, size, label.Bold, color);
        }
        bake.Replay(batch, null);
        device.SetRenderTarget(null);
        device.Viewport = viewport;
        entry.Texture = target;
        entry.Pad = pad;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            entry.Texture?.Dispose();
        }
        entries.Clear();
    }

    private sealed class Entry
    {
        private string text = "";
        private int size;
        private bool bold;
        private Platform.Color fill;
        private Platform.Color outline;

        public RenderTarget2D? Texture { get; set; }
        public int Pad { get; set; }
        public long ChangedFrame { get; set; }

        public bool Matches(TextLabel label, int rasterised) =>
            text == label.Text && size == rasterised && bold == label.Bold && fill == label.Color && outline == label.OutlineColor;

        public void Remember(TextLabel label, int rasterised, long now)
        {
            text = label.Text;
            size = rasterised;
            bold = label.Bold;
            fill = label.Color;
            outline = label.OutlineColor;
            ChangedFrame = now;
        }
    }
}
