using System.Numerics;

namespace Blockyard.Engine;

/// <summary>A box of buckets of the world grid, inclusive on both ends; empty when not filed.</summary>
internal readonly record struct BucketRange(int X0, int Y0, int Z0, int X1, int Y1, int Z1, bool Filed)
{
    public const float Size = 16f;

    public static BucketRange Of(Vector3 min, Vector3 max) => new(
        Cell(min.X), Cell(min.Y), Cell(min.Z), Cell(max.X), Cell(max.Y), Cell(max.Z), true);

    public static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / Size), -(1 << 20), (1 << 20) - 1);

    public static long Key(int x, int y, int z) =>
        ((long)(x + (1 << 20)) << 42) | ((long)(y + (1 << 20)) << 21) | (long)(z + (1 << 20));
}
