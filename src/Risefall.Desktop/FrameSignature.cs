using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Risefall.Desktop;

/// <summary>
/// A 64-bit digest of every draw of a frame (texture, place, source, colour, turn), so that a frame that
/// would draw exactly what the last shown one drew need not be rasterised or presented again. New texture
/// contents (an upload, a baked label) and draws outside the sprite batch mark the frame as changed.
/// </summary>
public sealed class FrameSignature
{
    private const ulong Prime = 1099511628211UL;
    private ulong hash;
    private bool changed;
    private ulong shown;
    private bool hasShown;

    public void Begin(int width, int height)
    {
        hash = 14695981039346656037UL;
        changed = false;
        Add(width);
        Add(height);
    }

    /// <summary>The digest so far.</summary>
    public ulong Value => hash;

    /// <summary>Whether something the digest cannot follow was drawn.</summary>
    public bool Changed => changed;

    public void Add(ulong value)
    {
        Add((int)value);
        Add((int)(value >> 32));
    }

    /// <summary>This frame draws something the digest cannot follow; it is drawn and shown.</summary>
    public void Invalidate() => changed = true;

    /// <summary>Whether this frame draws what the last shown frame drew.</summary>
    public bool SameAsShown => !changed && hasShown && hash == shown;

    /// <summary>The frame was presented: the next ones compare with it.</summary>
    public void Shown()
    {
        shown = hash;
        hasShown = !changed;
    }

    /// <summary>A shown frame's picture is gone (resized, uncovered, read back): draw the next one.</summary>
    public void Forget() => hasShown = false;

    public void Add(int value) => hash = (hash ^ (uint)value) * Prime;

    public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Color c) => Add((int)c.PackedValue);

    /// <summary>A texture by the id its owner put in its tag, else by identity.</summary>
    public void Add(Texture texture) =>
        Add(texture.Tag is int id ? id : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(texture));

    public void Add(string text)
    {
        Add(text.Length);
        foreach (var ch in text)
        {
            Add(ch);
        }
    }
}
