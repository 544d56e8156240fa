/*
 * Covers the swept area with a fan of triangles from the picture's centre to its rim. EdgePoint
 * places the rim points in a unit square, and Draw uses each one both as texture coordinate and,
 * scaled by the size, as screen position, so the picture is cut rather than squeezed. Each Draw
 * refills the one vertex array and leaves its device states set.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Risefall.Desktop;

/// <summary>Draws the part of a picture swept clockwise from the top, as a countdown gauge shows it.</summary>
internal sealed class RadialFill
{
    private const int Segments = 96;

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    /// <summary>
    /// One triangle more than Segments, three vertices each; a fill of at most 1 needs no more than
    /// 96 triangles.
    /// </summary>
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[(Segments + 1) * 3];

    public RadialFill(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    /// <param name="topLeft">The rectangle's top-left corner in screen pixels, y down.</param>
    public void Draw(Texture2D texture, Vector2 topLeft, Vector2 size, float fill, XnaColor color, RasterizerState rasterizer, Matrix? transform = null)
    {
        var vp = device.Viewport;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        effect.View = Matrix.Identity;
        effect.World = transform ?? Matrix.Identity;
        effect.Texture = texture;

        // A quarter fill takes 24 steps; zero still takes one, whose triangle has no area.
        var steps = Math.Max(1, (int)MathF.Ceiling(Segments * fill));
        var count = 0;
        var centre = new Vector2(0.5f, 0.5f);
        var previous = EdgePoint(0);
        for (var i = 1; i <= steps; i++)
        {
            // Dividing by the rounded-up count makes the last step end exactly at fill.
            var next = EdgePoint(fill * i / steps);
            vertices[count++] = Vertex(centre);
            vertices[count++] = Vertex(previous);
            vertices[count++] = Vertex(next);
            previous = next;
        }
        device.BlendState = BlendState.AlphaBlend;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        device.RasterizerState = rasterizer;
        device.DepthStencilState = DepthStencilState.None;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, count / 3);
        }

        VertexPositionColorTexture Vertex(Vector2 uv) =>
            new(new Vector3(topLeft + uv * size, 0), color, uv);
    }

    /// <summary>Where the ray at a fraction of the turn, clockwise from straight up, leaves the unit square (y down).</summary>
    private static Vector2 EdgePoint(float turn)
    {
        var angle = turn * MathF.Tau;
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        // Stretches the longer component to 0.5, half the square's side: an eighth of a turn gives
        // the corner (1, 0).
        var k = 0.5f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        return new Vector2(0.5f, 0.5f) + dir * k;
    }
}
