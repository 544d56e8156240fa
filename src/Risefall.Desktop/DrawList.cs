using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Risefall.Desktop;

/// <summary>
/// A frame's draws, kept in order and handed to the sprite batch only once the frame is known to change.
/// A frame that would show what is already on screen then costs the driver nothing: under llvmpipe every
/// draw of a frame that is never presented stayed in its queue of binned work, tens of megabytes, until
/// that filled. Its storage grows to the largest frame and is reused, so a frame allocates nothing.
/// </summary>
internal sealed class DrawList : IFontStashRenderer
{
    private Command[] commands = new Command[256];

    public DrawList(GraphicsDevice device) => GraphicsDevice = device;

    /// <summary>The device the glyph atlas is made on.</summary>
    public GraphicsDevice GraphicsDevice { get; }

    public int Count { get; private set; }

    internal ref readonly Command this[int index] => ref commands[index];

    public void Clear() => Count = 0;

    /// <summary>The draws in order.</summary>
    internal ReadOnlySpan<Command> Commands => commands.AsSpan(0, Count);

    /// <summary>Makes <paramref name="other"/> hold the same draws.</summary>
    public void CopyTo(DrawList other)
    {
        other.Count = 0;
        if (other.commands.Length < Count)
        {
            other.commands = new Command[commands.Length];
        }
        Commands.CopyTo(other.commands);
        other.Count = Count;
    }

    /// <summary>A sprite, as <see cref="SpriteBatch.Draw(Texture2D, Vector2, Rectangle?, XnaColor, float, Vector2, Vector2, SpriteEffects, float)"/>
    /// draws it.</summary>
    /// <param name="opaque">The sprite's every texel is opaque and so is its colour: it replaces what is under it
    /// without blending, which spares the rasteriser reading the target.</param>
    public void Draw(Texture2D texture, Vector2 position, Rectangle? source, XnaColor color, float rotation, Vector2 origin, Vector2 scale,
        bool opaque = false)
    {
        var kind = !opaque ? CommandKind.Sprite
            : TexelPerPixel(texture.Width, texture.Height, texture.LevelCount, position - origin * scale, rotation, scale) ? CommandKind.OpaqueTexelPerPixel
            : CommandKind.OpaqueSprite;
        Add(new Command(kind, texture, position, source ?? new Rectangle(0, 0, texture.Width, texture.Height), color, rotation, origin, scale, 0));
    }

    /// <summary>Whether the draw puts one texel on each pixel, from a whole pixel's corner, or draws a picture of a
    /// single texel: point sampling then reads the very texels that linear filtering would, and under a software
    /// rasteriser costs far less on a window-sized quad (the bottom layer's).</summary>
    internal static bool TexelPerPixel(int width, int height, int levels, Vector2 corner, float rotation, Vector2 scale) =>
        levels == 1 && ((width == 1 && height == 1)
            || (rotation == 0 && scale == Vector2.One && corner.X == MathF.Floor(corner.X) && corner.Y == MathF.Floor(corner.Y)));

    /// <summary>The whole texture stretched over a rectangle.</summary>
    public void Draw(Texture2D texture, Rectangle destination, XnaColor color, bool opaque = false) =>
        Draw(texture, new Vector2(destination.X, destination.Y), null, color, 0, Vector2.Zero,
            new Vector2(destination.Width / (float)texture.Width, destination.Height / (float)texture.Height), opaque);

    /// <summary>What the glyph renderer draws: no origin, the position is already the glyph's corner.</summary>
    public void Draw(Texture2D texture, Vector2 pos, Rectangle? src, XnaColor color, float rotation, Vector2 scale, float depth) =>
        Draw(texture, pos, src, color, rotation, Vector2.Zero, scale);

    /// <summary>The part of a picture swept clockwise from the top (see <see cref="RadialFill"/>): drawn
    /// outside the sprite batch, in its place among the sprites.</summary>
    public void Radial(Texture2D texture, Vector2 topLeft, Vector2 size, float fill, XnaColor color) =>
        Add(new Command(CommandKind.Radial, texture, topLeft, default, color, 0, Vector2.Zero, size, fill));

    /// <summary>Draws the list in order into the current target; the batch is closed on entry and on return.
    /// <paramref name="rasterizer"/> in place of culling nothing (one that scissors, say); <paramref name="transform"/>
    /// moves every draw; only the draws that reach into <paramref name="only"/> (before the transform) are drawn.</summary>
    public void Replay(SpriteBatch batch, RadialFill? radial, RasterizerState? rasterizer = null, Matrix? transform = null, Rectangle? only = null)
    {
        rasterizer ??= RasterizerState.CullNone;
        var state = Count > 0 && commands[0].Kind != CommandKind.Radial ? commands[0].Kind : CommandKind.Sprite;
        SceneRenderer.Begin(batch, state, rasterizer, transform);
        for (var i = 0; i < Count; i++)
        {
            ref readonly var c = ref commands[i];
            if (only is { } area && !FrameDifference.Cover(c).Touches(area))
            {
                // Culled: nothing of it falls inside the area drawn, and a draw fewer may be a batch fewer.
                continue;
            }
            if (c.Kind == CommandKind.Radial)
            {
                if (radial is not null)
                {
                    batch.End();
                    radial.Draw(c.Texture, c.Position, c.Scale, c.Fill, c.Color, rasterizer, transform);
                    SceneRenderer.Begin(batch, state, rasterizer, transform);
                }
                continue;
            }
            if (c.Kind != state)
            {
                // Another blend or sampler state is another batch.
                batch.End();
                state = c.Kind;
                SceneRenderer.Begin(batch, state, rasterizer, transform);
            }
            batch.Draw(c.Texture, c.Position, c.Source, c.Color, c.Rotation, c.Origin, c.Scale, SpriteEffects.None, 0);
        }
        batch.End();
    }

    /// <summary>Has each picture this list draws uploaded at the finest level its draws sample, with mipmaps
    /// where they show it smaller than that (see <see cref="TextureCache.FitToDraws"/>), and draws the
    /// replacements in their place, their source areas and scales carried over.</summary>
    public void FitPictures(TextureCache textures)
    {
        for (var i = 0; i < Count; i++)
        {
            ref readonly var c = ref commands[i];
            var (largest, smallest) = TexelScale(c.Kind, c.Scale, c.Texture.Width, c.Texture.Height);
            var source = c.Kind == CommandKind.Radial ? new Rectangle(0, 0, c.Texture.Width, c.Texture.Height) : c.Source;
            textures.Drawn(c.Texture, largest, smallest, source);
        }
        if (!textures.FitToDraws())
        {
            return;
        }
        for (var i = 0; i < Count; i++)
        {
            var c = commands[i];
            if (textures.Replacement(c.Texture) is { } t)
            {
                commands[i] = Retextured(c, t);
            }
        }
    }

    /// <summary>The draw with another texture of the same picture at another resolution: the same texels land
    /// in the same places.</summary>
    internal static Command Retextured(in Command c, Texture2D texture) =>
        Retextured(c, texture, c.Texture.Width, c.Texture.Height, texture.Width, texture.Height, texture.LevelCount);

    /// <summary><see cref="Retextured(in Command, Texture2D)"/> from a texture of one size to one of another.</summary>
    internal static Command Retextured(in Command c, Texture2D texture, int fromWidth, int fromHeight, int width, int height, int levels = 1)
    {
        if (c.Kind == CommandKind.Radial)
        {
            return c with { Texture = texture };
        }
        var rx = width / (double)fromWidth;
        var ry = height / (double)fromHeight;
        var s = c.Source;
        var source = new Rectangle((int)Math.Round(s.X * rx), (int)Math.Round(s.Y * ry),
            Math.Max(1, (int)Math.Round(s.Width * rx)), Math.Max(1, (int)Math.Round(s.Height * ry)));
        var scale = new Vector2((float)(c.Scale.X / rx), (float)(c.Scale.Y / ry));
        var origin = new Vector2((float)(c.Origin.X * rx), (float)(c.Origin.Y * ry));
        var kind = c.Kind == CommandKind.OpaqueTexelPerPixel
            && !TexelPerPixel(width, height, levels, c.Position - origin * scale, c.Rotation, scale)
            ? CommandKind.OpaqueSprite : c.Kind;
        return c with
        {
            Kind = kind,
            Texture = texture,
            Source = source,
            Origin = origin,
            Scale = scale,
        };
    }

    /// <summary>Screen pixels per texel along the draw's two sides, the larger first, however mirrored. A sprite's
    /// scale is screen pixels per texel; a radial fill's is its size on screen.</summary>
    internal static (float Largest, float Smallest) TexelScale(CommandKind kind, Vector2 scale, int width, int height)
    {
        var (x, y) = kind == CommandKind.Radial
            ? (MathF.Abs(scale.X) / Math.Max(1, width), MathF.Abs(scale.Y) / Math.Max(1, height))
            : (MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return (MathF.Max(x, y), MathF.Min(x, y));
    }

    private void Add(in Command command)
    {
        if (Count == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }
        commands[Count++] = command;
    }

    internal enum CommandKind : byte
    {
        Sprite,
        OpaqueSprite,
        /// <summary>Opaque, one texel on each pixel (<see cref="TexelPerPixel"/>): point sampled.</summary>
        OpaqueTexelPerPixel,
        Radial,
    }

    /// <summary>One draw. For a radial fill, <see cref="Position"/> is the top-left corner and <see cref="Scale"/> the size.</summary>
    internal readonly record struct Command(CommandKind Kind, Texture2D Texture, Vector2 Position, Rectangle Source, XnaColor Color,
        float Rotation, Vector2 Origin, Vector2 Scale, float Fill);
}
