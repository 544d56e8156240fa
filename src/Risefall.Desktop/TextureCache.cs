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
    private readonly HashSet<PixelImage> minified = new();
    private readonly Dictionary<Texture2D, PixelImage> pictures = new();
    private readonly List<PixelImage> uploaded = new();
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
    /// is reported once and left out, rather than stopping the game.</summary>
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
            var texture = Upload(image);
            image.HostTexture = texture;
            owned.Add(texture);
            pictures[texture] = image;
            Uploads++;
            // The texture holds them now; should it be lost, they are painted again. They are kept to the end of
            // the frame, which may find the picture drawn smaller and want its mipmaps.
            uploaded.Add(image);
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

    private Texture2D Upload(PixelImage image)
    {
        var w = Math.Max(1, image.Width);
        var h = Math.Max(1, image.Height);
        var painting = System.Diagnostics.Stopwatch.GetTimestamp();
        var pixels = image.Pixels;
        PaintTime += System.Diagnostics.Stopwatch.GetElapsedTime(painting);
        Bytes += (long)w * h * 4;
        if (pixels.Length < w * h * 4)
        {
            throw new InvalidOperationException($"Picture '{image.Name}' has {pixels.Length} bytes, not {w * h * 4}.");
        }
        if (AllOpaque(pixels, w * h * 4))
        {
            opaque.Add(image);
        }
        // Pictures are painted at a high density and mostly drawn smaller; mipmaps keep their edges smooth then.
        return Make(image.Name, pixels, w, h, (w >= 32 || h >= 32) && minified.Contains(image));
    }

    private Texture2D Make(string name, byte[] pixels, int w, int h, bool mips)
    {
        // The tag identifies the texture in a frame's signature.
        var texture = new Texture2D(device, w, h, mips, SurfaceFormat.Color) { Name = name, Tag = Uploads + 1 };
        texture.SetData(0, null, pixels, 0, w * h * 4);
        var level = pixels;
        var lw = w;
        var lh = h;
        for (var i = 1; i < texture.LevelCount; i++)
        {
            // Two scratch buffers in turn: a chain leaves no garbage behind.
            ref var into = ref (i % 2 == 1 ? ref halfA : ref halfB);
            var size = Math.Max(1, lw / 2) * Math.Max(1, lh / 2) * 4;
            if (into.Length < size)
            {
                into = new byte[size];
            }
            (lw, lh) = HalfSizeInto(level, lw, lh, into);
            texture.SetData(i, null, into, 0, lw * lh * 4);
            level = into;
        }
        return texture;
    }

    /// <summary>A picture's texture is drawn smaller than its pixels: answers the texture with mipmaps that
    /// replaces it, or null when it has them already or needs none.</summary>
    public Texture2D? DrawnMinified(Texture2D texture)
    {
        if (texture.LevelCount > 1 || texture.IsDisposed || !pictures.TryGetValue(texture, out var image)
            || (texture.Width < 32 && texture.Height < 32) || !minified.Add(image))
        {
            return null;
        }
        pictures.Remove(texture);
        owned.Remove(texture);
        image.HostTexture = null;
        texture.Dispose();
        // Uploaded this frame, the picture still has its pixels; later, it is painted again.
        return Get(image);
    }

    /// <summary>At the end of a frame: lets go the pixels of the pictures uploaded in it.</summary>
    public void ReleaseUploadedPixels()
    {
        for (var i = 0; i < uploaded.Count; i++)
        {
            uploaded[i].ReleasePixels();
        }
        uploaded.Clear();
    }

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

    /// <summary>A 2x2 box filter; averaging premultiplied texels is exact, so no fringes appear.</summary>
    internal static (byte[] Pixels, int Width, int Height) HalfSize(byte[] src, int w, int h)
    {
        var dst = new byte[Math.Max(1, w / 2) * Math.Max(1, h / 2) * 4];
        var (nw, nh) = HalfSizeInto(src, w, h, dst);
        return (dst, nw, nh);
    }

    /// <summary><see cref="HalfSize"/> into a buffer at least as large as the half; answers its size.</summary>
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
