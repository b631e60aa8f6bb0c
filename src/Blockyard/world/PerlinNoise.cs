namespace Blockyard;

/// <summary>
/// Multi-octave Perlin gradient noise. The value at (x, y, z) is the sum over octaves i of gradient
/// noise at (x, y, z) · Frequency · Lacunarity^i with seed Seed + i, weighted by Persistence^i. Pure
/// integer hashing and double arithmetic make it the same on every machine for a seed.
/// </summary>
public sealed class PerlinNoise
{
    public double Frequency { get; set; } = 1.0;
    public double Lacunarity { get; set; } = 2.0;
    public int OctaveCount { get; set; } = 6;
    public double Persistence { get; set; } = 0.5;
    public int Seed { get; set; }
    public NoiseQuality Quality { get; set; } = NoiseQuality.Standard;

    public double GetValue(double x, double y, double z)
    {
        x *= Frequency;
        y *= Frequency;
        z *= Frequency;
        // Terrain density stacks octaves of one scale and weight that differ only in their seeds: they
        // share one lattice cell, so its blending weights are worked out once for all of them.
        if (Lacunarity == 1.0 && Persistence == 1.0) return SameScaleOctaves(new LatticeCell(x, y, z, Quality));

        var sum = 0.0;
        var weight = 1.0;
        for (var octave = 0; octave < OctaveCount; octave++)
        {
            sum += new LatticeCell(x, y, z, Quality).Sample(unchecked(Seed + octave)) * weight;
            x *= Lacunarity;
            y *= Lacunarity;
            z *= Lacunarity;
            weight *= Persistence;
        }
        return sum;
    }

    /// <summary>One octave: gradient noise in about [-1, 1], zero at every lattice point.</summary>
    public static double GradientNoise(double x, double y, double z, int seed, NoiseQuality quality) =>
        new LatticeCell(x, y, z, quality).Sample(seed);

    private double SameScaleOctaves(in LatticeCell cell)
    {
        var sum = 0.0;
        for (var octave = 0; octave < OctaveCount; octave++) sum += cell.Sample(unchecked(Seed + octave));
        return sum;
    }

    /// <summary>The lattice cube around a point: its corners' hash inputs, the offsets and the blend weights.</summary>
    private readonly struct LatticeCell
    {
        // The twelve edge directions of a cube as (x, y, z): gradients without a bias toward the axes.
        private static ReadOnlySpan<double> Gradients =>
        [
            1, 1, 0, -1, 1, 0, 1, -1, 0, -1, -1, 0,
            1, 0, 1, -1, 0, 1, 1, 0, -1, -1, 0, -1,
            0, 1, 1, 0, -1, 1, 0, 1, -1, 0, -1, -1,
        ];

        private readonly uint hx0, hx1, hy0, hy1, hz0, hz1;
        private readonly double dx, dy, dz, sx, sy, sz;

        public LatticeCell(double x, double y, double z, NoiseQuality quality)
        {
            var fx = Math.Floor(x);
            var fy = Math.Floor(y);
            var fz = Math.Floor(z);
            var ix = (int)fx;
            var iy = (int)fy;
            var iz = (int)fz;
            dx = x - fx;
            dy = y - fy;
            dz = z - fz;
            sx = Curve(dx, quality);
            sy = Curve(dy, quality);
            sz = Curve(dz, quality);
            unchecked
            {
                hx0 = (uint)ix * 0x85EBCA6Bu;
                hx1 = (uint)(ix + 1) * 0x85EBCA6Bu;
                hy0 = (uint)iy * 0xC2B2AE35u;
                hy1 = (uint)(iy + 1) * 0xC2B2AE35u;
                hz0 = (uint)iz * 0x165667B1u;
                hz1 = (uint)(iz + 1) * 0x165667B1u;
            }
        }

        public double Sample(int seed)
        {
            // The hash mixes seed, x, y, z in turn, so corners sharing x (and y) share the first steps.
            var h = unchecked((uint)seed * 0x27D4EB2Du);
            var h0 = Step(h ^ hx0);
            var h1 = Step(h ^ hx1);
            var h00 = Step(h0 ^ hy0);
            var h10 = Step(h1 ^ hy0);
            var h01 = Step(h0 ^ hy1);
            var h11 = Step(h1 ^ hy1);
            double ex = dx - 1, ey = dy - 1, ez = dz - 1;

            var n000 = Corner(h00 ^ hz0, dx, dy, dz);
            var n100 = Corner(h10 ^ hz0, ex, dy, dz);
            var n010 = Corner(h01 ^ hz0, dx, ey, dz);
            var n110 = Corner(h11 ^ hz0, ex, ey, dz);
            var n001 = Corner(h00 ^ hz1, dx, dy, ez);
            var n101 = Corner(h10 ^ hz1, ex, dy, ez);
            var n011 = Corner(h01 ^ hz1, dx, ey, ez);
            var n111 = Corner(h11 ^ hz1, ex, ey, ez);

            var x00 = Lerp(n000, n100, sx);
            var x10 = Lerp(n010, n110, sx);
            var x01 = Lerp(n001, n101, sx);
            var x11 = Lerp(n011, n111, sx);
            return Lerp(Lerp(x00, x10, sy), Lerp(x01, x11, sy), sz);
        }

        private static uint Step(uint h) => unchecked((h << 13 | h >> 19) * 5u + 0xE6546B64u);

        // Finishes the corner's avalanche mix and takes the dot product with its gradient.
        private static double Corner(uint h, double dx, double dy, double dz)
        {
            unchecked
            {
                h ^= h >> 16;
                h *= 0x85EBCA6Bu;
                h ^= h >> 13;
                h *= 0xC2B2AE35u;
                h ^= h >> 16;
            }
            var g = Gradients.Slice((int)(h % 12u) * 3, 3);
            return g[0] * dx + g[1] * dy + g[2] * dz;
        }

        private static double Curve(double t, NoiseQuality quality) => quality switch
        {
            NoiseQuality.High => t * t * t * (t * (t * 6.0 - 15.0) + 10.0),
            NoiseQuality.Standard => t * t * (3.0 - 2.0 * t),
            _ => t,
        };

        private static double Lerp(double a, double b, double t) => a + t * (b - a);
    }
}
