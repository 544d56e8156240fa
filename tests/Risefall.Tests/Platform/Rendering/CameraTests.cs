/*
 * Checks that mapping a screen pixel to the world and back returns the same pixel, for a screen of
 * 1080 by 1920. Each case gives the expected world point as a number of half view widths and
 * heights from the camera's position.
 */
using System.Numerics;
using Risefall.Platform;

namespace Risefall.Tests.Platform.Rendering;

public sealed class CameraTests
{
    /// <summary>Screen pixels (bottom-left origin) against world units for a camera away from the origin.</summary>
    [Theory]
    [InlineData(540f, 960f, 0f, 0f)]
    [InlineData(540f, 1920f, 0f, 1f)]
    [InlineData(0f, 0f, -1f, -1f)]
    [InlineData(1080f, 960f, 1f, 0f)]
    public void ScreenAndWorldPointsMapBothWays(float sx, float sy, float halfWidths, float halfHeights)
    {
        using var host = EngineHost.Start(TestScene.WithCamera);
        var camera = host.Engine.MainCamera!;
        var centre = camera.Transform.Position;
        var halfH = camera.OrthographicSize;
        // The orthographic size is half the view height, and the half width follows from the
        // aspect ratio, 0.5625 of it. Pixel (0, 0) is therefore one half width left of the centre
        // and one half height below.
        var halfW = halfH * 1080f / 1920f;
        var world = camera.ScreenToWorldPoint(new Vector2(sx, sy));
        Assert.Equal(centre.X + halfWidths * halfW, world.X, 4);
        Assert.Equal(centre.Y + halfHeights * halfH, world.Y, 4);
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }
}
