using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Risefall.Platform;
using NumVector4 = System.Numerics.Vector4;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Risefall.Desktop;

/// <summary>Draws one frame of the scene: the camera's background, world sprites and particles by sorting
/// order, then every canvas in order. The frame is recorded first (<see cref="Record"/>) and handed to the
/// device only when it differs from the one on screen (<see cref="Render"/>).</summary>
public sealed class SceneRenderer
{
    private readonly GraphicsDevice device;
    private readonly TextureCache textures;
    private readonly FontProvider fonts;
    private readonly List<WorldItem> items = new();
    private readonly LabelCache labels;
    private readonly FrameSignature signature = new();
    private readonly DrawList frame;
    private readonly RadialFill radial;
    private SpriteBatch batch;
    private int reused;
    private UiRenderer ui;

    // The bottom of the world (the backdrop, the board's frame and its cells: sorting order -10 and below)
    // seldom changes: it is drawn into a texture of its own, and that one quad stands for it until its draws do.
    private const int StaticLayerTop = -10;
    private readonly FrameSignature layerSignature = new();
    private readonly DrawList layerDraws;
    private RenderTarget2D? layer;
    private ulong layerDigest;
    private bool layerValid;

    // The frame is drawn into a texture of its own that keeps it, and only where its draws differ from the ones
    // drawn last (see FrameDifference); that texture is then copied into the window's buffer.
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly DrawList drawn;
    private RenderTarget2D? kept;
    private bool redrawAll = true;
    private readonly List<Rectangle> areas = new();

    public SceneRenderer(GraphicsDevice device, TextureCache textures, FontProvider fonts)
    {
        this.device = device;
        this.textures = textures;
        this.fonts = fonts;
        labels = new LabelCache(device, fonts, textures.White);
        frame = new DrawList(device);
        layerDraws = new DrawList(device);
        drawn = new DrawList(device);
        radial = new RadialFill(device);
        batch = new SpriteBatch(device);
        labels.Batch = batch;
        ui = new UiRenderer(frame, textures, fonts, labels, signature);
    }

    /// <summary>Unchanged frames in a row that may reuse the shown picture; then one is drawn anyway, so a
    /// window uncovered on a desktop without a compositor is repainted within half a second.</summary>
    private const int MaxReused = 30;

    /// <summary>Set by the host when this frame may reuse the shown picture (no screenshot is due).</summary>
    public bool MayReuseShownFrame { get; set; } = true;

    /// <summary>Whether the last <see cref="Record"/> found what the shown frame shows: nothing is to be drawn
    /// and the host need not present it.</summary>
    public bool ReusedShownFrame { get; private set; }

    /// <summary>Times the bottom layer was drawn into its texture.</summary>
    public int StaticLayerDraws { get; private set; }

    /// <summary>The host presented the frame just drawn.</summary>
    public void Shown() => signature.Shown();

    /// <summary>The shown picture is gone or stale (focus, size, a read back): draw the next frame.</summary>
    public void ForgetShownFrame()
    {
        signature.Forget();
        layerValid = false;
        redrawAll = true;
    }

    /// <summary>The pixels last drawn again (all of the frame, part of it or none), for the measures.</summary>
    public long PixelsRedrawn { get; private set; }

    /// <summary>After a failed frame: a batch left open cannot be begun again, so start afresh.</summary>
    public void Reset()
    {
        batch.Dispose();
        // A fault may have come while the bottom layer or a label was being drawn into its texture.
        device.SetRenderTarget(null);
        layerValid = false;
        redrawAll = true;
        batch = new SpriteBatch(device);
        labels.Batch = batch;
        frame.Clear();
        signature.Forget();
    }

    /// <summary>Premultiplies a straight colour, as the blend state expects.</summary>
    internal static XnaColor Premultiplied(Platform.Color c, float alpha = 1f)
    {
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>Begins a batch with the blend and sampler states the kind of draw asks for.</summary>
    internal static void Begin(SpriteBatch batch, DrawList.CommandKind kind, RasterizerState rasterizer, Matrix? transform = null) =>
        batch.Begin(SpriteSortMode.Deferred, kind is DrawList.CommandKind.Sprite or DrawList.CommandKind.Radial ? BlendState.AlphaBlend : BlendState.Opaque,
            kind == DrawList.CommandKind.OpaqueTexelPerPixel ? SamplerState.PointClamp : SamplerState.LinearClamp,
            DepthStencilState.None, rasterizer, null, transform);

    /// <summary>Records the frame into the device's current viewport and decides whether it is to be drawn
    /// (<see cref="ReusedShownFrame"/>). Label and bottom-layer textures are brought up to date on the way.</summary>
    public void Record(Engine engine)
    {
        var camera = engine.MainCamera is { } cam && cam.Exists() && cam.GameObject.ActiveInHierarchy ? cam : null;
        labels.NextFrame();
        frame.Clear();
        var vp = device.Viewport;
        signature.Begin(vp.Width, vp.Height);
        signature.Add(vp.X);
        signature.Add(vp.Y);
        // Under an opaque full-screen layer (the menu's background) neither the world nor the layers below show.
        var covered = ui.Prepare(engine);
        // A filled rectangle rather than a clear: a clear would also paint the bars outside the viewport.
        if (!covered)
        {
            var fill = camera is null ? XnaColor.Black : Premultiplied(camera.BackgroundColor.WithAlpha(1));
            signature.Add(fill);
            if (camera is null)
            {
                FillViewport(frame, fill);
            }
            else
            {
                DrawWorld(engine, camera, fill);
            }
        }
        ui.Draw(engine);
        frame.FitPictures(textures);
        textures.ReleaseUploadedPixels();
        // New pictures or label textures are new content even where the draws are the same.
        signature.Add(textures.Uploads);
        signature.Add(labels.Bakes);
        ReusedShownFrame = MayReuseShownFrame && signature.SameAsShown && reused < MaxReused;
        reused = ReusedShownFrame ? reused + 1 : 0;
        if (ReusedShownFrame)
        {
            frame.Clear();
        }
    }

    /// <summary>Draws the recorded frame into the device's current viewport, over <paramref name="clear"/> where no
    /// draw covers it.</summary>
    public void Render(XnaColor clear)
    {
        var vp = device.Viewport;
        if (kept is null || kept.Width != vp.Width || kept.Height != vp.Height)
        {
            kept?.Dispose();
            kept = new RenderTarget2D(device, vp.Width, vp.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            redrawAll = true;
        }
        areas.Clear();
        if (redrawAll)
        {
            areas.Add(new Rectangle(0, 0, vp.Width, vp.Height));
        }
        else
        {
            FrameDifference.Changed(drawn.Commands, frame.Commands, vp.Width, vp.Height, areas);
        }
        PixelsRedrawn = 0;
        if (areas.Count > 0)
        {
            device.SetRenderTarget(kept);
            // Drawn upside down, and shown flipped back: a texture's rows run the other way from the window's, and
            // the rasteriser's rule for pixels on an edge would otherwise put a row of some edges one pixel off.
            var upsideDown = Matrix.CreateScale(1, -1, 1) * Matrix.CreateTranslation(0, vp.Height, 0);
            foreach (var area in areas)
            {
                PixelsRedrawn += (long)area.Width * area.Height;
                var flipped = new Rectangle(area.X, vp.Height - area.Bottom, area.Width, area.Height);
                device.ScissorRectangle = flipped;
                // Filled rather than cleared: a clear ignores the scissor and would empty the whole texture.
                Begin(batch, DrawList.CommandKind.OpaqueTexelPerPixel, Scissored);
                batch.Draw(textures.White, flipped, clear);
                batch.End();
                frame.Replay(batch, radial, Scissored, upsideDown, area);
            }
            device.SetRenderTarget(null);
            device.Viewport = vp;
        }
        Begin(batch, DrawList.CommandKind.OpaqueTexelPerPixel, RasterizerState.CullNone);
        batch.Draw(kept, Vector2.Zero, null, XnaColor.White, 0, Vector2.Zero, Vector2.One, SpriteEffects.FlipVertically, 0);
        batch.End();
        frame.CopyTo(drawn);
        redrawAll = false;
        frame.Clear();
    }

    /// <summary>The frame's first draw: the whole viewport in one opaque colour.</summary>
    private void FillViewport(DrawList into, XnaColor fill)
    {
        var vp = device.Viewport;
        into.Draw(textures.White, new Rectangle(0, 0, vp.Width, vp.Height), fill, opaque: true);
    }

    private void DrawWorld(Engine engine, Camera camera, XnaColor fill)
    {
        items.Clear();
        // Indexed lists kept by the engine: no scan of every component and no enumerator per frame.
        var sprites = engine.ComponentsOf<SpriteRenderer>();
        for (var i = 0; i < sprites.Count; i++)
        {
            var sr = sprites[i];
            if (!sr.IsDestroyed && sr.Enabled && (sr.Sprite ?? sr.MaterialTexture) is not null && sr.GameObject.ActiveInHierarchy && sr.Color.A > 0)
            {
                items.Add(new WorldItem(sr.SortingOrder, sr.Transform.Position.Z, sr.Sequence, sr, null));
            }
        }
        var effects = engine.ComponentsOf<ParticleEffect>();
        for (var i = 0; i < effects.Count; i++)
        {
            var fx = effects[i];
            if (!fx.IsDestroyed && fx.Particles.Count > 0 && fx.GameObject.ActiveInHierarchy)
            {
                items.Add(new WorldItem(fx.SortingOrder, fx.Transform.Position.Z, fx.Sequence, null, fx));
            }
        }
        // Higher orders on top; within an order the farther (larger z) first, then creation order.
        items.Sort(static (a, b) =>
            a.Order != b.Order ? a.Order.CompareTo(b.Order)
            : a.Z != b.Z ? b.Z.CompareTo(a.Z)
            : a.Sequence.CompareTo(b.Sequence));

        var screenH = engine.Screen.Height;
        var pixelsPerUnit = camera.OrthographicSize <= 0 ? 0 : screenH / (2f * camera.OrthographicSize);
        if (pixelsPerUnit <= 0)
        {
            FillViewport(frame, fill);
            return;
        }
        // The fill is the bottom layer's own first draw, when there is one.
        var first = DrawStaticLayer(camera, screenH, pixelsPerUnit, fill);
        if (first == 0)
        {
            FillViewport(frame, fill);
        }
        for (var i = first; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Renderer is { } sr)
            {
                DrawSprite(frame, sr, camera, screenH, pixelsPerUnit, signature);
            }
            else if (item.Effect is { } fx)
            {
                DrawParticles(fx, camera, screenH, pixelsPerUnit);
            }
        }
        DrawWorldText(engine, camera, screenH, pixelsPerUnit);
    }

    /// <summary>Labels under no canvas are world text, drawn over the sprites at their object's place:
    /// their font size is in hundredths of a world unit, as a picture at 100 pixels per unit would be.</summary>
    private void DrawWorldText(Engine engine, Camera camera, int screenH, float pixelsPerUnit)
    {
        var labels = engine.ComponentsOf<TextLabel>();
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.IsDestroyed || !label.Enabled || string.IsNullOrEmpty(label.Text) || !label.GameObject.ActiveInHierarchy
                || UiSystem.FindCanvas(label.GameObject) is not null)
            {
                continue;
            }
            var t = label.Transform;
            var anchor = ToScreen(camera, t.Position, screenH);
            var size = label.FontSize / 100f * MathF.Abs(t.LossyScale.Y) * pixelsPerUnit;
            UiRenderer.DrawText(frame, fonts, textures.White, label, anchor, Vector2.Zero, anchor, size, t.RotationZ, 1f, null, signature);
        }
    }

    private static Vector2 ToScreen(Camera camera, System.Numerics.Vector3 world, int screenH)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, screenH - p.Y);
    }

    /// <summary>Draws the opaque fill and the leading sprites of the sorted world items that lie at or under the
    /// static layer's order, as one opaque quad of their texture, drawing that again first when their draws
    /// changed. Answers how many items it stood for (none: nothing drawn, not even the fill).</summary>
    private int DrawStaticLayer(Camera camera, int screenH, float pixelsPerUnit, XnaColor fill)
    {
        var count = 0;
        while (count < items.Count && items[count].Renderer is not null && items[count].Order <= StaticLayerTop)
        {
            count++;
        }
        if (count == 0)
        {
            return 0;
        }
        var vp = device.Viewport;
        layerSignature.Begin(vp.Width, vp.Height);
        layerSignature.Add(fill);
        for (var i = 0; i < count; i++)
        {
            DrawSprite(frame, items[i].Renderer!, camera, screenH, pixelsPerUnit, layerSignature, draw: false);
        }
        layerSignature.Add(textures.Uploads);
        var digest = layerSignature.Value;
        if (layer is null || layer.Width != vp.Width || layer.Height != vp.Height)
        {
            layer?.Dispose();
            layer = new RenderTarget2D(device, vp.Width, vp.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            layerValid = false;
        }
        if (!layerValid || digest != layerDigest)
        {
            layerDraws.Clear();
            FillViewport(layerDraws, fill);
            for (var i = 0; i < count; i++)
            {
                DrawSprite(layerDraws, items[i].Renderer!, camera, screenH, pixelsPerUnit, null);
            }
            layerDraws.FitPictures(textures);
            device.SetRenderTarget(layer);
            device.Clear(XnaColor.Transparent);
            layerDraws.Replay(batch, null);
            layerDraws.Clear();
            device.SetRenderTarget(null);
            device.Viewport = vp;
            layerDigest = digest;
            layerValid = true;
            StaticLayerDraws++;
            // The same texture with other pixels: its draw is the same draw.
            redrawAll = true;
        }
        signature.Add(digest);
        // Drawn over the fill, the layer is opaque everywhere: it replaces the frame's first pixels as they stand.
        frame.Draw(layer, new Rectangle(0, 0, vp.Width, vp.Height), XnaColor.White, opaque: true);
        return count;
    }

    private void DrawSprite(DrawList into, SpriteRenderer sr, Camera camera, int screenH, float pixelsPerUnit, FrameSignature? digest, bool draw = true)
    {
        var shape = (sr.Sprite ?? sr.MaterialTexture)!;
        var picture = (sr.MaterialTexture ?? sr.Sprite)!;
        if (textures.Get(picture.Image) is not { } texture)
        {
            return;
        }
        var size = sr.DrawSize ?? shape.WorldSize;
        var scale = sr.Transform.LossyScale;
        var kx = scale.X * pixelsPerUnit;
        var ky = scale.Y * pixelsPerUnit;
        var rect = new LocalRect(
            -shape.Pivot.X * size.X * kx, -shape.Pivot.Y * size.Y * ky,
            (1 - shape.Pivot.X) * size.X * kx, (1 - shape.Pivot.Y) * size.Y * ky);

        // A replacement texture covers the same shape; its borders scale with its resolution, and the texture
        // may hold the picture at a fraction of its pixels.
        var rx = texture.Width / (float)Math.Max(1, shape.Image.Width);
        var ry = texture.Height / (float)Math.Max(1, shape.Image.Height);
        var sourceBorder = NumVector4.Zero;
        var border = NumVector4.Zero;
        if (sr.DrawSize is not null && shape.Border != NumVector4.Zero)
        {
            sourceBorder = shape.Border * new NumVector4(rx, ry, rx, ry);
            var unit = new NumVector4(MathF.Abs(kx), MathF.Abs(ky), MathF.Abs(kx), MathF.Abs(ky)) / shape.PixelsPerUnit;
            border = shape.Border * unit;
        }
        var source = new RectangleF(0, 0, texture.Width, texture.Height);
        var anchor = ToScreen(camera, sr.Transform.Position, screenH);
        if (draw)
        {
            PictureDrawer.Draw(into, texture, source, anchor, rect, sourceBorder, border, sr.Transform.RotationZ, Premultiplied(sr.Color), digest);
        }
        else if (digest is not null)
        {
            PictureDrawer.Digest(digest, texture, source, anchor, rect, sourceBorder, border, sr.Transform.RotationZ, Premultiplied(sr.Color));
        }
    }

    private void DrawParticles(ParticleEffect fx, Camera camera, int screenH, float pixelsPerUnit)
    {
        var particles = fx.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var color = Premultiplied(fx.ColorOf(p));
            if (color.A == 0 || p.Size <= 0)
            {
                continue;
            }
            var anchor = ToScreen(camera, new System.Numerics.Vector3(p.Position, 0), screenH);
            Texture2D texture;
            float w, h;
            if (fx.Textures.Count > 0)
            {
                var sprite = fx.Textures[Math.Clamp(p.TextureIndex, 0, fx.Textures.Count - 1)];
                if (textures.Get(sprite.Image) is not { } t)
                {
                    continue;
                }
                texture = t;
                // Size is the longer side of the particle.
                var longer = Math.Max(1, Math.Max(texture.Width, texture.Height));
                w = p.Size * texture.Width / longer;
                h = p.Size * texture.Height / longer;
            }
            else
            {
                texture = textures.White;
                w = h = p.Size;
            }
            var half = new LocalRect(-w / 2 * pixelsPerUnit, -h / 2 * pixelsPerUnit, w / 2 * pixelsPerUnit, h / 2 * pixelsPerUnit);
            PictureDrawer.Draw(frame, texture, new RectangleF(0, 0, texture.Width, texture.Height), anchor, half,
                NumVector4.Zero, NumVector4.Zero, p.Rotation, color, signature);
        }
    }

    private readonly record struct WorldItem(int Order, float Z, long Sequence, SpriteRenderer? Renderer, ParticleEffect? Effect);
}
