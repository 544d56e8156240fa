using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Risefall.Platform;

namespace Risefall.Desktop;

/// <summary>Uploads each picture once and keeps the texture on the picture itself. A picture gets its mipmaps
/// only once it is drawn smaller than its pixels: one that is only ever drawn at its size or larger samples
/// level 0 alone either way, and without a chain it costs less memory and a cheaper filter.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly List<Texture2D> owned = new();
    private readonly HashSet<PixelImage> broken = new();
    private readonly HashSet<PixelImage> opaque = new();
    private readonly Dictionary<Texture2D, PixelImage> pictures = new();
    private readonly HashSet<Texture2D> pending = new();
    private readonly Dictionary<Texture2D, Need> needs = new();
    private readonly Dictionary<Texture2D, Texture2D> replaced = new();
    private readonly List<(Texture2D Old, Texture2D Made)> fitted = new();
    private readonly List<(PixelImage Image, long Frame)> uploaded = new();
    private long frame;
    private byte[] halfA = [];
    private byte[] halfB = [];

    public TextureCache(GraphicsDevice device)
    {
        this.device = device;
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
        owned.Add(White);
    }

    /// <summary>A single opaque white texel, for plain rectangles.</summary>
    public Texture2D White { get; }

    /// <summary>Time spent painting and uploading pictures so far, for the start-up report.</summary>
    public TimeSpan UploadTime { get; private set; }

    /// <summary>Time of that spent painting, in the game's own code.</summary>
    public TimeSpan PaintTime { get; private set; }

    /// <summary>Bytes of the level-0 pixels uploaded so far.</summary>
    public long Bytes { get; private set; }

    public int Count => owned.Count - 1;

    /// <summary>Uploads so far, a picture given its mipmaps counting again: new content for a frame's signature.</summary>
    public int Uploads { get; private set; }

    /// <summary>Where a picture that cannot be shown is reported, once each.</summary>
    public Action<string>? Warn { get; set; }

    /// <summary>Whether every texel of the picture is opaque, so that it hides what is drawn under it.</summary>
    public bool IsOpaque(PixelImage image) => Get(image) is not null && opaque.Contains(image);

    /// <summary>The picture's texture, or null for a picture that cannot be painted or uploaded: that one
    /// is reported once and left out, rather than stopping the game. A picture new to the cache answers a
    /// stand-in of its size that holds no pixels yet: what the frame's draws need of it is known only once
    /// the frame is recorded (<see cref="FitToDraws"/>).</summary>
    public Texture2D? Get(PixelImage image)
    {
        if (image.HostTexture is Texture2D cached && !cached.IsDisposed)
        {
            return cached;
        }
        if (broken.Contains(image))
        {
            return null;
        }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            var w = Math.Max(1, image.Width);
            var h = Math.Max(1, image.Height);
            var pixels = Painted(image);
            if (AllOpaque(pixels, w * h * 4))
            {
                opaque.Add(image);
            }
            // The tag identifies the texture in a frame's signature.
            var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color) { Name = image.Name, Tag = Uploads + 1 };
            Uploads++;
            image.HostTexture = texture;
            owned.Add(texture);
            pictures[texture] = image;
            pending.Add(texture);
            return texture;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            broken.Add(image);
            Warn?.Invoke($"Picture '{image.Name}' left out: {e.Message}");
            return null;
        }
        finally
        {
            UploadTime += System.Diagnostics.Stopwatch.GetElapsedTime(started);
        }
    }

    /// <summary>The picture's pixels, painted if need be; kept for <see cref="KeepPixelsFrames"/> frames, then
    /// let go: the texture holds them, and should they be wanted again they are painted again.</summary>
    private byte[] Painted(PixelImage image)
    {
        var painting = System.Diagnostics.Stopwatch.GetTimestamp();
        var pixels = image.Pixels;
        PaintTime += System.Diagnostics.Stopwatch.GetElapsedTime(painting);
        var bytes = Math.Max(1, image.Width) * Math.Max(1, image.Height) * 4;
        if (pixels.Length < bytes)
        {
            throw new InvalidOperationException($"Picture '{image.Name}' has {pixels.Length} bytes, not {bytes}.");
        }
        uploaded.Add((image, frame));
        return pixels;
    }

    /// <summary>Levels of a picture's mipmap chain that a draw at <paramref name="scale"/> (screen pixels per
    /// picture pixel, the larger of the two sides) never samples, so that its texture may begin below them:
    /// a trilinear filter at that scale reads no level finer than floor(log2(1 / scale)). Only whole halvings
    /// of the picture and of the <paramref name="source"/> area count, so every texel lands where it did;
    /// a picture too small for mipmaps keeps all its pixels.</summary>
    internal static int SkippableLevels(float scale, int width, int height, Rectangle source)
    {
        if ((width < MipmapSide && height < MipmapSide) || !(scale > 0) || scale >= 1)
        {
            return 0;
        }
        var levels = (int)MathF.Floor(MathF.Log2(1f / scale) + 1e-3f);
        while (levels > 0)
        {
            var step = 1 << levels;
            if (width % step == 0 && height % step == 0 && source.X % step == 0 && source.Y % step == 0
                && source.Width % step == 0 && source.Height % step == 0)
            {
                break;
            }
            levels--;
        }
        return levels;
    }

    /// <summary>Pictures smaller than this on both sides get no mipmaps.</summary>
    private const int MipmapSide = 32;

    /// <summary>A draw of a picture's texture this frame: <paramref name="largest"/> and <paramref name="smallest"/>
    /// are its scale along its two sides, in screen pixels per texel of that texture.</summary>
    public void Drawn(Texture2D texture, float largest, float smallest, Rectangle source)
    {
        if (!pictures.TryGetValue(texture, out var image))
        {
            return;
        }
        if (largest <= 1.001f && (smallest >= 1 || texture.LevelCount > 1) && !pending.Contains(texture))
        {
            // Its texture serves this draw as it stands.
            return;
        }
        var skipped = Skipped(texture, image);
        var ratio = 1 << skipped;
        var full = new Rectangle(source.X * ratio, source.Y * ratio, source.Width * ratio, source.Height * ratio);
        var levels = SkippableLevels(largest / ratio, image.Width, image.Height, full);
        var need = needs.TryGetValue(texture, out var n) ? n : new Need(int.MaxValue, float.MaxValue);
        needs[texture] = new Need(Math.Min(need.Levels, levels), MathF.Min(need.Smallest, smallest / ratio));
    }

    /// <summary>After the frame's draws were told (<see cref="Drawn"/>): uploads the pictures drawn for the first
    /// time, beginning at the finest level a draw samples, with mipmaps if a draw shows them smaller than that,
    /// and replaces a texture whose draws now want finer levels or mipmaps it lacks. Answers whether any
    /// texture was replaced in this frame (see <see cref="Replacement"/>).</summary>
    public bool FitToDraws()
    {
        foreach (var (texture, need) in needs)
        {
            var image = pictures[texture];
            var isNew = pending.Contains(texture);
            var skipped = Skipped(texture, image);
            var levels = need.Levels;
            bool mips;
            if (isNew)
            {
                mips = Mipmapped(image, need.Smallest * (1 << levels));
            }
            else
            {
                var finer = levels < skipped;
                mips = texture.LevelCount > 1 || Mipmapped(image, need.Smallest * (1 << Math.Min(levels, skipped)));
                if (!finer && mips == texture.LevelCount > 1)
                {
                    continue;
                }
                // Painted again, at the finest level now drawn: a banner that swells in is painted again at
                // each halving it crosses, a few frames in all.
                levels = Math.Min(levels, skipped);
            }
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var made = Make(image, Painted(image), levels, mips);
            UploadTime += System.Diagnostics.Stopwatch.GetElapsedTime(started);
            fitted.Add((texture, made));
        }
        needs.Clear();
        foreach (var (old, made) in fitted)
        {
            // Kept to the end of the frame, for draws recorded before (the bottom layer is fitted first).
            replaced[old] = made;
            var image = pictures[old];
            pictures.Remove(old);
            pending.Remove(old);
            owned.Remove(old);
            old.Dispose();
            pictures[made] = image;
            owned.Add(made);
            image.HostTexture = made;
        }
        fitted.Clear();
        return replaced.Count > 0;
    }

    /// <summary>The texture that <see cref="FitToDraws"/> put in the place of this one, if it did.</summary>
    public Texture2D? Replacement(Texture2D texture)
    {
        if (!replaced.TryGetValue(texture, out var made))
        {
            return null;
        }
        // Replaced again later in the frame: the last one stands.
        while (replaced.TryGetValue(made, out var next))
        {
            made = next;
        }
        return made;
    }

    private static bool Mipmapped(PixelImage image, float smallest) =>
        (image.Width >= MipmapSide || image.Height >= MipmapSide) && smallest < 1;

    /// <summary>Halvings between the picture and its texture.</summary>
    private static int Skipped(Texture2D texture, PixelImage image) =>
        System.Numerics.BitOperations.Log2((uint)Math.Max(1, image.Width / Math.Max(1, texture.Width)));

    private Texture2D Make(PixelImage image, byte[] pixels, int skip, bool mips)
    {
        var w = Math.Max(1, image.Width);
        var h = Math.Max(1, image.Height);
        var level = pixels;
        for (var i = 0; i < skip; i++)
        {
            (level, w, h) = Halved(level, w, h, i);
        }
        var texture = new Texture2D(device, w, h, mips, SurfaceFormat.Color) { Name = image.Name, Tag = Uploads + 1 };
        Uploads++;
        Bytes += (long)w * h * 4;
        texture.SetData(0, null, level, 0, w * h * 4);
        for (var i = 1; i < texture.LevelCount; i++)
        {
            (level, w, h) = Halved(level, w, h, skip + i - 1);
            texture.SetData(i, null, level, 0, w * h * 4);
        }
        return texture;
    }

    /// <summary>Halves into one of two scratch buffers in turn: a chain leaves no garbage behind.</summary>
    private (byte[] Pixels, int Width, int Height) Halved(byte[] level, int w, int h, int step)
    {
        ref var into = ref (step % 2 == 0 ? ref halfA : ref halfB);
        var size = Math.Max(1, w / 2) * Math.Max(1, h / 2) * 4;
        if (into.Length < size)
        {
            into = new byte[size];
        }
        var (nw, nh) = HalfSizeInto(level, w, h, into);
        return (into, nw, nh);
    }

    private readonly record struct Need(int Levels, float Smallest);

    /// <summary>At the end of a frame: lets go the pixels of the pictures uploaded <see cref="KeepPixelsFrames"/>
    /// frames ago, and forgets what replaced what.</summary>
    public void ReleaseUploadedPixels()
    {
        frame++;
        var kept = 0;
        for (var i = 0; i < uploaded.Count; i++)
        {
            var (image, at) = uploaded[i];
            if (frame - at < KeepPixelsFrames)
            {
                uploaded[kept++] = uploaded[i];
                continue;
            }
            if (image.IsPainted)
            {
                released += (long)image.Width * image.Height * 4;
            }
            image.ReleasePixels();
        }
        uploaded.RemoveRange(kept, uploaded.Count - kept);
        replaced.Clear();
        // Pixels are large objects: left to the collector's own pace, pictures painted during play (and their
        // Skia copies' garbage) pile up by tens of megabytes before a full collection frees them. A background
        // one, once a few megabytes of them are let go, keeps that heap small at the cost of a short pause.
        if (released >= CollectAfterBytes)
        {
            released = 0;
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }
    }

    // A picture that swells in (a combo banner) asks for finer levels a few frames after its first upload:
    // its pixels still in hand then, it is uploaded again without being painted again (11-16 ms otherwise).
    private const int KeepPixelsFrames = 15;

    private const long CollectAfterBytes = 8L << 20;
    private long released;

    private static bool AllOpaque(byte[] pixels, int length)
    {
        for (var i = 3; i < length; i += 4)
        {
            if (pixels[i] != 255)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A 2x2 box filter into a buffer at least as large as the half; answers its size. Averaging
    /// premultiplied texels is exact, so no fringes appear.</summary>
    internal static (int Width, int Height) HalfSizeInto(byte[] src, int w, int h, byte[] dst)
    {
        var nw = Math.Max(1, w / 2);
        var nh = Math.Max(1, h / 2);
        for (var y = 0; y < nh; y++)
        {
            var y0 = Math.Min(y * 2, h - 1);
            var y1 = Math.Min(y * 2 + 1, h - 1);
            for (var x = 0; x < nw; x++)
            {
                var x0 = Math.Min(x * 2, w - 1);
                var x1 = Math.Min(x * 2 + 1, w - 1);
                var a = (y0 * w + x0) * 4;
                var b = (y0 * w + x1) * 4;
                var c = (y1 * w + x0) * 4;
                var d = (y1 * w + x1) * 4;
                var o = (y * nw + x) * 4;
                for (var k = 0; k < 4; k++)
                {
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
                }
            }
        }
        return (nw, nh);
    }

    public void Dispose()
    {
        foreach (var t in owned)
        {
            t.Dispose();
        }
        owned.Clear();
        pictures.Clear();
    }
}
