using System.Numerics;
using Risefall.Platform;

namespace Risefall.Content.Screens;

/// <summary>The pictures of the menus and popups, drawn in code as white shapes that the images tint.
/// One seam: a nicer set only has to replace these properties.</summary>
internal static class ScreenArt
{
    private static Sprite? buttonFace;
    private static Sprite? gaugeRing;
    private static Sprite? soundOn;
    private static Sprite? soundOff;
    private static Sprite? musicOn;
    private static Sprite? musicOff;

    /// <summary>A rounded rectangle, nine-sliced so it fits any button or panel.</summary>
    public static Sprite ButtonFace => buttonFace ??= new Sprite("ui_rounded", Paint("ui_rounded", 96, RoundedRect), 100f, null, new Vector4(36, 36, 36, 36));

    /// <summary>A ring for the countdown gauge.</summary>
    public static Sprite GaugeRing => gaugeRing ??= new Sprite("ui_gauge_ring", Paint("ui_gauge_ring", 256, Ring));

    public static Sprite SoundOn => soundOn ??= new Sprite("icon_sound_on", Paint("icon_sound_on", 128, (x, y) => Speaker(x, y, waves: true)));

    public static Sprite SoundOff => soundOff ??= new Sprite("icon_sound_off", Paint("icon_sound_off", 128, (x, y) => Math.Max(Speaker(x, y, waves: false), Slash(x, y))));

    public static Sprite MusicOn => musicOn ??= new Sprite("icon_music_on", Paint("icon_music_on", 128, Note));

    public static Sprite MusicOff => musicOff ??= new Sprite("icon_music_off", Paint("icon_music_off", 128, (x, y) => Math.Max(Note(x, y), Slash(x, y))));

    /// <summary>A square white picture whose coverage at (x, y) in 0..1 (y up) the shape gives.</summary>
    private static PixelImage Paint(string name, int size, Func<float, float, float> coverage) =>
        new(name, size, size, () =>
        {
            var pixels = new byte[size * size * 4];
            for (var row = 0; row < size; row++)
            {
                for (var col = 0; col < size; col++)
                {
                    var a = Math.Clamp(coverage((col + 0.5f) / size, 1f - (row + 0.5f) / size), 0f, 1f);
                    var v = (byte)MathF.Round(a * 255f);
                    var i = (row * size + col) * 4;
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = v;
                }
            }
            return pixels;
        });

    // Coverage from a signed distance in picture fractions: one pixel of soft edge at 128 px.
    private static float Edge(float distance) => Math.Clamp(0.5f - distance * 128f, 0f, 1f);

    private static float RoundedRect(float x, float y)
    {
        const float radius = 0.36f;
        var dx = Math.Max(Math.Abs(x - 0.5f) - (0.5f - radius), 0f);
        var dy = Math.Max(Math.Abs(y - 0.5f) - (0.5f - radius), 0f);
        return Edge(MathF.Sqrt(dx * dx + dy * dy) - radius + 0.01f);
    }

    private static float Ring(float x, float y)
    {
        var r = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
        return Edge(Math.Abs(r - 0.42f) - 0.06f);
    }

    private static float Speaker(float x, float y, bool waves)
    {
        var body = x >= 0.16f && x <= 0.32f && Math.Abs(y - 0.5f) <= 0.12f ? 1f : 0f;
        var cone = x >= 0.3f && x <= 0.52f && Math.Abs(y - 0.5f) <= 0.12f + (x - 0.3f) * 1.2f ? 1f : 0f;
        var shape = Math.Max(body, cone);
        if (waves)
        {
            var r = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
            var inFront = x > 0.56f && Math.Abs(y - 0.5f) < (x - 0.5f) * 1.3f;
            if (inFront && (Math.Abs(r - 0.16f) < 0.035f || Math.Abs(r - 0.3f) < 0.035f))
            {
                shape = 1f;
            }
        }
        return shape;
    }

    private static float Note(float x, float y)
    {
        var head1 = Ellipse(x, y, 0.32f, 0.26f);
        var head2 = Ellipse(x, y, 0.7f, 0.32f);
        var stem1 = x >= 0.4f && x <= 0.46f && y >= 0.26f && y <= 0.8f ? 1f : 0f;
        var stem2 = x >= 0.78f && x <= 0.84f && y >= 0.32f && y <= 0.86f ? 1f : 0f;
        var beamY = 0.8f + (x - 0.4f) * (0.06f / 0.44f);
        var beam = x >= 0.4f && x <= 0.84f && y >= beamY - 0.05f && y <= beamY + 0.05f ? 1f : 0f;
        return Math.Max(Math.Max(head1, head2), Math.Max(Math.Max(stem1, stem2), beam));
    }

    private static float Ellipse(float x, float y, float cx, float cy)
    {
        var dx = (x - cx) / 0.12f;
        var dy = (y - cy) / 0.085f;
        return dx * dx + dy * dy <= 1f ? 1f : 0f;
    }

    private static float Slash(float x, float y)
    {
        var distance = Math.Abs(x + y - 1f) / MathF.Sqrt(2f);
        return x > 0.1f && x < 0.9f && distance < 0.045f ? 1f : 0f;
    }

    [ResetStatics]
    internal static void ResetStatics()
    {
        buttonFace = null;
        gaugeRing = null;
        soundOn = null;
        soundOff = null;
        musicOn = null;
        musicOff = null;
    }
}
