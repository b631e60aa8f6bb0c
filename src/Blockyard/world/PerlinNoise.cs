namespace Blockyard;

/// <summary>
/// Multi-octave Perlin gradient noise. The value at (x, y, z) is the sum over octaves i of gradient
/// noise at (x, y, z) · Frequency · Lacunarity^i with seed Seed + i, weighted by Persistence^i. Pure
/// integer hashing and double arithmetic make it the same on every machine for a seed.
/// </summary>
public sealed class PerlinNoise
{
    // The twelve edge directions of a cube: gradients without a bias toward the axes.
    private static readonly double[] GradientX = [1, -1, 1, -1, 1, -1, 1, -1, 0, 0, 0, 0];
    private static readonly double[] GradientY = [1, 1, -1, -1, 0, 0, 0, 0, 1, -1, 1, -1];
    private static readonly double[] GradientZ = [0, 0, 0, 0, 1, 1, -1, -1, 1, 1, -1, -1];

    public double Frequency { get; set; } = 1.0;
    public double Lacunarity { get; set; } = 2.0;
    public int OctaveCount { get; set; } = 6;
    public double Persistence { get; set; } = 0.5;
    public int Seed { get; set; }
    public NoiseQuality Quality { get; set; } = NoiseQuality.Standard;

    public double GetValue(double x, double y, double z)
    {
        var sum = 0.0;
        var weight = 1.0;
        x *= Frequency;
        y *= Frequency;
        z *= Frequency;
        for (var octave = 0; octave < OctaveCount; octave++)
        {
            sum += GradientNoise(x, y, z, unchecked(Seed + octave), Quality) * weight;
            x *= Lacunarity;
            y *= Lacunarity;
            z *= Lacunarity;
            weight *= Persistence;
        }
        return sum;
    }

    /// <summary>One octave: gradient noise in about [-1, 1], zero at every lattice point.</summary>
    public static double GradientNoise(double x, double y, double z, int seed, NoiseQuality quality)
    {
        var fx = Math.Floor(x);
        var fy = Math.Floor(y);
        var fz = Math.Floor(z);
        var ix = (int)fx;
        var iy = (int)fy;
        var iz = (int)fz;
        double dx = x - fx, dy = y - fy, dz = z - fz;
        double sx = Curve(dx, quality), sy = Curve(dy, quality), sz = Curve(dz, quality);

        var n000 = Corner(ix, iy, iz, seed, dx, dy, dz);
        var n100 = Corner(ix + 1, iy, iz, seed, dx - 1, dy, dz);
        var n010 = Corner(ix, iy + 1, iz, seed, dx, dy - 1, dz);
        var n110 = Corner(ix + 1, iy + 1, iz, seed, dx - 1, dy - 1, dz);
        var n001 = Corner(ix, iy, iz + 1, seed, dx, dy, dz - 1);
        var n101 = Corner(ix + 1, iy, iz + 1, seed, dx - 1, dy, dz - 1);
        var n011 = Corner(ix, iy + 1, iz + 1, seed, dx, dy - 1, dz - 1);
        var n111 = Corner(ix + 1, iy + 1, iz + 1, seed, dx - 1, dy - 1, dz - 1);

        var x00 = Lerp(n000, n100, sx);
        var x10 = Lerp(n010, n110, sx);
        var x01 = Lerp(n001, n101, sx);
        var x11 = Lerp(n011, n111, sx);
        return Lerp(Lerp(x00, x10, sy), Lerp(x01, x11, sy), sz);
    }

    private static double Curve(double t, NoiseQuality quality) => quality switch
    {
        NoiseQuality.High => t * t * t * (t * (t * 6.0 - 15.0) + 10.0),
        NoiseQuality.Standard => t * t * (3.0 - 2.0 * t),
        _ => t,
    };

    private static double Lerp(double a, double b, double t) => a + t * (b - a);

    private static double Corner(int ix, int iy, int iz, int seed, double dx, double dy, double dz)
    {
        var g = (int)(Hash(ix, iy, iz, seed) % 12u);
        return GradientX[g] * dx + GradientY[g] * dy + GradientZ[g] * dz;
    }

    // An avalanche mix of the lattice point and the seed.
    private static uint Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            var h = (uint)seed * 0x27D4EB2Du;
            h ^= (uint)x * 0x85EBCA6Bu;
            h = (h << 13 | h >> 19) * 5u + 0xE6546B64u;
            h ^= (uint)y * 0xC2B2AE35u;
            h = (h << 13 | h >> 19) * 5u + 0xE6546B64u;
            h ^= (uint)z * 0x165667B1u;
            h ^= h >> 16;
            h *= 0x85EBCA6Bu;
            h ^= h >> 13;
            h *= 0xC2B2AE35u;
            h ^= h >> 16;
            return h;
        }
    }
}
