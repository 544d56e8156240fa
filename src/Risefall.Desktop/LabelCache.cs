using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Risefall.Platform;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Risefall.Desktop;

/// <summary>
/// UI labels drawn once, outline and all, into a texture of their own, then drawn as one quad a frame: the
/// outline's eight extra copies of every glyph are paid for once instead of every frame. A label whose look
/// changes again within half a second is drawn directly until it settles, so animated text makes no texture
/// per frame. Labels share one page while it has room: a texture made and bound once for the labels of the
/// first screens instead of one each, and labels drawn one after another from the page are one batch.
/// </summary>
internal sealed class LabelCache : IDisposable
{
    private const int SettleFrames = 30;
    private const int MaxSide = 2048;
    private const int PageSide = 512;
    // Between two labels on the page: what a filtered read beside one label's edge takes in is its own clear margin.
    private const int Gap = 1;

    private readonly GraphicsDevice device;
    private readonly FontProvider fonts;
    private readonly Texture2D white;
    private readonly Dictionary<TextLabel, Entry> entries = new();
    private readonly List<TextLabel> gone = new();
    private readonly DrawList bake;
    private long frame;
    private int bakes;
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    // The shared page and where its next label goes: shelves filled left to right, top to bottom. A label
    // changed or gone leaves its place unused; once the page is full new labels get textures of their own.
    private RenderTarget2D? page;
    private readonly ShelfPacker places = new(PageSide, Gap);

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
                entry.Release();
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
            entry.Release();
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
            signature.Add(entry.Source.X);
            signature.Add(entry.Source.Y);
            signature.Add(pivot);
            signature.Add(alpha);
            signature.Add(radians);
            signature.Add(origin);
            signature.Add(k);
        }
        batch.Draw(texture, pivot, entry.Source, XnaColor.White * alpha, radians, origin / k + new Vector2(entry.Pad, entry.Pad),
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
        bakes++;
        RenderTarget2D target;
        var onPage = places.TryPlace(w, h, out var place);
        if (onPage)
        {
            if (page is null)
            {
                page = new RenderTarget2D(device, PageSide, PageSide, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents)
                {
                    Tag = -1_000_000,
                };
                device.SetRenderTarget(page);
                device.Clear(XnaColor.Transparent);
            }
            else
            {
                device.SetRenderTarget(page);
            }
            target = page;
            // Glyphs reaching past the label's box are cut at its edge, as they are on a texture of its own.
            device.ScissorRectangle = place;
        }
        else
        {
            target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents)
            {
                Tag = -bakes,
            };
            place = new Rectangle(0, 0, w, h);
            device.SetRenderTarget(target);
            device.Clear(XnaColor.Transparent);
        }
        bake.Clear();
        var at = new Vector2(place.X + pad, place.Y + pad);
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
        bake.Replay(batch, null, onPage ? Scissored : null);
        device.SetRenderTarget(null);
        device.Viewport = viewport;
        entry.Texture = target;
        entry.OnPage = onPage;
        entry.Source = place;
        entry.Pad = pad;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            entry.Release();
        }
        entries.Clear();
        page?.Dispose();
        page = null;
    }

    private sealed class Entry
    {
        private string text = "";
        private int size;
        private bool bold;
        private Platform.Color fill;
        private Platform.Color outline;

        public RenderTarget2D? Texture { get; set; }
        /// <summary>The label's texture is the shared page, not one of its own.</summary>
        public bool OnPage { get; set; }
        /// <summary>Where on its texture the label is.</summary>
        public Rectangle Source { get; set; }
        public int Pad { get; set; }

        /// <summary>Lets go of the baked texture; the page stays, for the other labels on it.</summary>
        public void Release()
        {
            if (!OnPage)
            {
                Texture?.Dispose();
            }
            Texture = null;
            OnPage = false;
        }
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
