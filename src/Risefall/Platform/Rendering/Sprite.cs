using System.Numerics;

namespace Risefall.Platform;

/// <summary>RGBA pixels, premultiplied alpha, rows from the top. Made lazily, so a host that never
/// draws (the headless one) never pays for them.</summary>
public sealed class PixelImage
{
    private readonly Func<byte[]> paint;
    private byte[]? pixels;

    public PixelImage(string name, int width, int height, Func<byte[]> paint)
    {
        Name = name;
        Width = width;
        Height = height;
        this.paint = paint;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Whether the pixels have been painted yet.</summary>
    public bool IsPainted => pixels is not null;

    public byte[] Pixels => pixels ??= paint();

    /// <summary>Lets the pixels go once the host holds them (uploaded); asking again paints them again.</summary>
    public void ReleasePixels() => pixels = null;

    /// <summary>Set by the drawing host to cache its texture.</summary>
    public object? HostTexture { get; set; }
}

/// <summary>A picture: an image, its size in world units (or canvas units for UI) and its pivot.</summary>
public sealed class Sprite
{
    public Sprite(string name, PixelImage image, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4? border = null)
    {
        Name = name;
        Image = image;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border ?? Vector4.Zero;
    }

    public string Name { get; }
    public PixelImage Image { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Normalised pivot, (0, 0) bottom left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for a plain picture.</summary>
    public Vector4 Border { get; }

    public Vector2 WorldSize => new(Image.Width / PixelsPerUnit, Image.Height / PixelsPerUnit);

    public override string ToString() => Name;
}

/// <summary>Draws a sprite at its object's transform. Higher sorting orders draw on top.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }
    public bool Enabled { get; set; } = true;

    /// <summary>Per-object material texture that replaces the sprite's picture when set (break pieces, cracks).</summary>
    public Sprite? MaterialTexture { get; set; }

    /// <summary>When set, the sprite is drawn at this world size (nine-sliced if it has borders)
    /// instead of its natural size.</summary>
    public Vector2? DrawSize { get; set; }
}
