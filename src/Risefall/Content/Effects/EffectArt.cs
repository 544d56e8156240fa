using System.Numerics;
using Risefall.Content.Art;
using Risefall.Platform;
using SkiaSharp;

namespace Risefall.Content.Effects;

/// <summary>Pictures that only the board effects use, painted like the rest of <see cref="GameArt"/>.</summary>
public static class EffectArt
{
    private static Sprite? boardRim;

    [ResetStatics]
    internal static void ResetStatics() => boardRim = null;

    /// <summary>A glowing rim with a clear middle, white (tint it); nine-sliced, draw it with the board's size
    /// plus a margin.</summary>
    public static Sprite BoardRim => boardRim ??= Painter.Sprite("board_rim", 192, 192, GameArt.CellPixels, PaintRim,
        border: new Vector4(64, 64, 64, 64));

    private static void PaintRim(SKCanvas c)
    {
        var r = new SKRect(22, 22, 170, 170);
        using (var glow = Painter.Stroke(Painter.WithAlpha(SKColors.White, 0.6f), 22))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            c.DrawRoundRect(r, 36, 36, glow);
        }
        using var line = Painter.Stroke(SKColors.White, 9);
        c.DrawRoundRect(r, 36, 36, line);
    }
}
