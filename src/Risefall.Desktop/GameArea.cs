namespace Risefall.Desktop;

/// <summary>
/// The part of the window the game draws in. A window wider than it is tall gets the landscape layout over
/// its whole width up to 12:5 (wider still: bars at the sides). A portrait window is laid out as a phone,
/// from 9:21 to 9:16: a squarer one gets bars at the sides, a narrower one bars above and below, so that
/// nothing of the layout is cut off. Never smaller than one pixel.
/// </summary>
internal readonly record struct GameArea(int X, int Y, int Width, int Height)
{
    public const float WidestAspect = 9f / 16f;
    public const float NarrowestAspect = 9f / 21f;

    /// <summary>The widest landscape area: 2560x1080 and other 21:9 screens fit in it whole.</summary>
    public const float WidestLandscape = 12f / 5f;

    public static GameArea Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var aspect = w / (float)h;
        if (w > h)
        {
            var wide = Math.Clamp((int)MathF.Round(h * WidestLandscape), 1, w);
            return new GameArea((w - wide) / 2, 0, wide, h);
        }
        if (aspect > WidestAspect)
        {
            var fitted = Math.Clamp((int)MathF.Round(h * WidestAspect), 1, w);
            return new GameArea((w - fitted) / 2, 0, fitted, h);
        }
        if (aspect < NarrowestAspect)
        {
            var fitted = Math.Clamp((int)MathF.Round(w / NarrowestAspect), 1, h);
            return new GameArea(0, (h - fitted) / 2, w, fitted);
        }
        return new GameArea(0, 0, w, h);
    }

    /// <summary>A window point (y down, in the window's own units, which may differ from the back buffer's
    /// pixels on a high-density screen) as the game's pixels: from the bottom left of this area, y up.</summary>
    public System.Numerics.Vector2 ToGamePixels(float windowX, float windowY, int clientWidth, int clientHeight, int bufferWidth, int bufferHeight)
    {
        var sx = clientWidth > 0 ? bufferWidth / (float)clientWidth : 1f;
        var sy = clientHeight > 0 ? bufferHeight / (float)clientHeight : 1f;
        return new System.Numerics.Vector2(windowX * sx - X, Height - (windowY * sy - Y));
    }
}
