using Risefall.Content.Art;
using SkiaSharp;

namespace Risefall.Desktop;

/// <summary>The window's icon, painted like the game: three candy bars stacked on the night-blue board,
/// the middle row slid aside. Straight (not premultiplied) RGBA, rows from the top, as SDL takes it.
/// The release build paints the same picture at the sizes desktops and installers ask for.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    /// <summary>The picture at <paramref name="size"/> pixels square (drawn on a 64-unit grid, scaled).</summary>
    public static byte[] Paint(int size = Size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = Painter.Paint(size, size, canvas =>
        {
            canvas.Scale(size / (float)Size);
            using var back = new SKPaint { IsAntialias = true, Color = new SKColor(0x1B, 0x23, 0x40) };
            canvas.DrawRoundRect(new SKRect(2, 2, Size - 2, Size - 2), 12, 12, back);
            Bar(canvas, 8, 40, 48, Palette.Blocks[0]);
            Bar(canvas, 20, 27, 36, Palette.Blocks[2]);
            Bar(canvas, 8, 14, 30, Palette.Blocks[4]);
        });
        // Back to straight alpha.
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            if (a is > 0 and < 255)
            {
                for (var k = 0; k < 3; k++)
                {
                    pixels[i + k] = (byte)Math.Min(255, pixels[i + k] * 255 / a);
                }
            }
        }
        return pixels;
    }

    private static void Bar(SKCanvas canvas, float x, float y, float width, uint rgb)
    {
        var rect = new SKRect(x, y, x + width, y + 11);
        using var body = new SKPaint { IsAntialias = true, Color = Painter.Rgb(rgb) };
        canvas.DrawRoundRect(rect, 4, 4, body);
        using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90) };
        canvas.DrawRoundRect(new SKRect(x + 3, y + 2, x + width - 3, y + 5), 2, 2, shine);
    }
}
