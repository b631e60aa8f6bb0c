using System.Numerics;
using Raylib_cs;

namespace Blockyard.Engine;

/// <summary>
/// The sun and, opposite it, the moon: flat squares far out along their directions, drawn before the world
/// without writing depth, so every mesh covers them. A body below the horizon is not drawn, as the ground
/// beyond the streamed world would not hide it.
/// </summary>
internal static class SkyBodies
{
    private static readonly Color Sun = new(1f, 0.93f, 0.62f, 1f);
    private static readonly Color Moon = new(0.86f, 0.88f, 0.95f, 1f);

    // Half the width each shows, as a share of its distance (about 9° and 6° across).
    private const float SunSize = 0.08f;
    private const float MoonSize = 0.055f;

    public static void Draw(Vector3 eye, Vector3 sun, float near, float far)
    {
        if (sun == Vector3.Zero) return;
        var distance = MathF.Max(near * 2f, far * 0.8f);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Body(eye, sun, distance, SunSize, Sun);
        Body(eye, -sun, distance, MoonSize, Moon);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Body(Vector3 eye, Vector3 direction, float distance, float size, Color colour)
    {
        if (direction.Y < -size) return;
        // Two directions across the line of sight: one level, one tilted with the body's height.
        var across = Vector3.Normalize(MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, direction));
        var up = Vector3.Cross(direction, across);
        var centre = eye + direction * distance;
        var a = across * (size * distance);
        var b = up * (size * distance);
        Rlgl.Begin(DrawMode.Quads);
        var c = RaylibColor.From(colour);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(centre - a - b);
        Vertex(centre + a - b);
        Vertex(centre + a + b);
        Vertex(centre - a + b);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
