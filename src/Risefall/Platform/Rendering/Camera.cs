using System.Numerics;

namespace Risefall.Platform;

/// <summary>An orthographic camera looking down the z axis. Screen positions are pixels from the bottom left.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = Color.FromRgb(0x1B2340);

    public float Aspect => Engine.Screen.Height <= 0 ? 1f : (float)Engine.Screen.Width / Engine.Screen.Height;

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var s = Engine.Screen;
        var w = MathF.Max(1, s.Width);
        var h = MathF.Max(1, s.Height);
        var halfH = OrthographicSize;
        var halfW = halfH * Aspect;
        var p = Transform.Position;
        return new Vector3(p.X + (screen.X / w * 2 - 1) * halfW, p.Y + (screen.Y / h * 2 - 1) * halfH, 0);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var s = Engine.Screen;
        var halfH = OrthographicSize;
        var halfW = halfH * Aspect;
        var p = Transform.Position;
        var nx = halfW == 0 ? 0 : (world.X - p.X) / halfW;
        var ny = halfH == 0 ? 0 : (world.Y - p.Y) / halfH;
        return new Vector2((nx + 1) / 2 * s.Width, (ny + 1) / 2 * s.Height);
    }
}

/// <summary>The size of the drawing surface in pixels, and the safe area within it.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;

    private (float X, float Y, float Width, float Height)? safeArea;

    /// <summary>The part of the screen free of notches and bars: x, y from the bottom left, width, height.
    /// The whole screen unless a host sets it (the desktop never does: its game area has no notch).</summary>
    public (float X, float Y, float Width, float Height) SafeArea
    {
        get => safeArea ?? (0, 0, Width, Height);
        set => safeArea = value;
    }
}
