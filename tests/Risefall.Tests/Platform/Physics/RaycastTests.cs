/*
 * Checks which box collider a ray of zero length answers, depending on overlap, layer mask and the
 * state of the boxes. Each case builds both boxes through Box, applies at most one change, casts a
 * single ray at a point relative to Origin and compares the name of the object hit, with null for
 * a miss.
 */
using System.Numerics;
using Risefall.Platform;

namespace Risefall.Tests.Platform.Physics;

public sealed class RaycastTests
{
    // Far from anything the game builds.
    private static readonly Vector2 Origin = new(1000, 1000);

    /// <summary>Two overlapping boxes: "low" (layer 0, 1 by 1 at the origin) and "high" (layer 8, 2 by 1 at
    /// x + 1, added later). A point ray answers the box that contains the point.</summary>
    [Theory]
    [InlineData(-0.3f, 0f, -1, "", "low")]
    [InlineData(0.3f, 0.2f, -1, "", "high")]
    [InlineData(0.5f, 0.5f, -1, "", "high")]
    [InlineData(0.3f, 0.2f, 1 << 0, "", "low")]
    [InlineData(0.3f, 0.2f, 1 << 8, "", "high")]
    [InlineData(-0.3f, 0f, 1 << 8, "", null)]
    [InlineData(0.3f, 0.2f, 0, "", null)]
    [InlineData(0.3f, 0.2f, -1, "high disabled", "low")]
    [InlineData(0.3f, 0.2f, -1, "high inactive", "low")]
    [InlineData(0.3f, 0.2f, -1, "high destroyed", "low")]
    [InlineData(2.1f, 0f, -1, "", null)]
    [InlineData(1.9f, 0f, -1, "", "high")]
    [InlineData(1.9f, 0f, -1, "high scaled", null)]
    [InlineData(1.4f, 0f, -1, "high scaled", "high")]
    [InlineData(0.3f, 0.2f, -1, "low offset", "high")]
    [InlineData(-0.3f, 3f, -1, "low offset", "low")]
    public void APointRayAnswersTheColliderThatContainsIt(float x, float y, int mask, string change, string? expected)
    {
        using var host = EngineHost.Start();
        var low = Box(host, "low", Origin, new Vector2(1, 1), 0);
        // Low covers x from -0.5 to 0.5 and high from 0 to 2, so x = 0.3 lies in both and x = -0.3
        // only in low. Where both contain the point, high is expected.
        var high = Box(host, "high", Origin + new Vector2(1, 0), new Vector2(2, 1), 8);
        switch (change)
        {
            case "high disabled": high.Enabled = false; break;
            case "high inactive": high.GameObject.SetActive(false); break;
            // Destruction is carried out during a step, so without this one the box would still be
            // there for the ray.
            case "high destroyed": host.Engine.Destroy(high.GameObject); host.Step(); break;
            // Half the width around the centre x = 1 covers 0.5 to 1.5: the point at 1.4 still
            // hits and the one at 1.9 misses.
            case "high scaled": high.Transform.LocalScale = new Vector3(0.5f, 1, 1); break;
            // The offset moves the box but not its transform: low now covers y from 2.5 to 3.5,
            // and y = 0 no longer meets it.
            case "low offset": low.Offset = new Vector2(0, 3); break;
        }
        // The mask has one bit per layer: -1 takes in both boxes, 1 << 8 only high, and 0 neither.
        var hit = host.Engine.Physics.Raycast(Origin + new Vector2(x, y), Vector2.Zero, 0, mask);
        Assert.Equal(expected, hit?.GameObject.Name);
    }

    private static BoxCollider2D Box(EngineHost host, string name, Vector2 at, Vector2 size, int layer)
    {
        var go = new GameObject(host.Engine, name) { Layer = layer };
        go.Transform.Position = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }
}
