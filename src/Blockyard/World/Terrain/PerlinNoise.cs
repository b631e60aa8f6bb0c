using System.Runtime.CompilerServices;

namespace Blockyard.World.Terrain;

/// <summary>
/// Multi-octave Perlin gradient noise. The value at (x, y, z) is the sum over octaves i of gradient
/// noise at (x, y, z) · Frequency · Lacunarity^i with seed Seed + i, weighted by Persistence^i. Pure
/// integer hashing and double arithmetic make it the same on every machine for a seed.
/// </summary>
public sealed class PerlinNoise
{
    private const int TermsPerCell = 24;
    private const int MaxStackOctaves = 32;

    public double Frequency { get; set; } = 1.0;
    public double Lacunarity { get; set; } = 2.0;
    public int OctaveCount { get; set; } = 6;
    public double Persistence { get; set; } = 0.5;
    public int Seed { get; set; }
    public NoiseQuality Quality { get; set; } = NoiseQuality.Standard;

    // Terrain density stacks octaves of one scale and weight that differ only in their seeds: they
    // share one lattice cell, so its blending weights are worked out once for all of them.
    private bool SameScaleOctaves => Lacunarity == 1.0 && Persistence == 1.0;

    public double GetValue(double x, double y, double z)
    {
        x *= Frequency;
        y *= Frequency;
        z *= Frequency;
        if (SameScaleOctaves)
        {
            var terms = new CellTerms();
            var column = new LatticeColumn(x, z, Quality);
            var row = new LatticeRow(y, Quality);
            var same = 0.0;
            for (var octave = 0; octave < OctaveCount; octave++)
            {
                column.CornerTerms(unchecked(Seed + octave), row, ref terms);
                same += column.Blend(in terms, row);
            }
            return same;
        }

        var sum = 0.0;
        var weight = 1.0;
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

    /// <summary>
    /// The values at (x, ys[i], z) for every i, as <see cref="GetValue"/> gives them one by one. Along a
    /// vertical line the lattice cell changes only every few samples, so its corner gradients are reused.
    /// </summary>
    public void GetColumn(double x, double z, ReadOnlySpan<double> ys, Span<double> values)
    {
        // A single sample has nothing to share down the column.
        if (!SameScaleOctaves || OctaveCount > MaxStackOctaves || ys.Length < 2)
        {
            for (var i = 0; i < ys.Length; i++) values[i] = GetValue(x, ys[i], z);
            return;
        }

        var column = new LatticeColumn(x * Frequency, z * Frequency, Quality);
        Span<CellTerms> terms = stackalloc CellTerms[OctaveCount];
        var termsRow = 0;
        for (var i = 0; i < ys.Length; i++)
        {
            var row = new LatticeRow(ys[i] * Frequency, Quality);
            if (i == 0 || row.Index != termsRow)
            {
                termsRow = row.Index;
                for (var octave = 0; octave < OctaveCount; octave++)
                {
                    column.CornerTerms(unchecked(Seed + octave), row, ref terms[octave]);
                }
            }

            var sum = 0.0;
            for (var octave = 0; octave < OctaveCount; octave++) sum += column.Blend(in terms[octave], row);
            values[i] = sum;
        }
    }

    /// <summary>One octave: gradient noise in about [-1, 1], zero at every lattice point.</summary>
    public static double GradientNoise(double x, double y, double z, int seed, NoiseQuality quality)
    {
        var column = new LatticeColumn(x, z, quality);
        var row = new LatticeRow(y, quality);
        var terms = new CellTerms();
        column.CornerTerms(seed, row, ref terms);
        return column.Blend(in terms, row);
    }

    private static double Curve(double t, NoiseQuality quality) => quality switch
    {
        NoiseQuality.High => t * t * t * (t * (t * 6.0 - 15.0) + 10.0),
        NoiseQuality.Standard => t * t * (3.0 - 2.0 * t),
        _ => t,
    };

    private static double Lerp(double a, double b, double t) => a + t * (b - a);

    /// <summary>The height within the lattice: the row index, its hash inputs, the offset and blend weight.</summary>
    private readonly struct LatticeRow
    {
        public readonly int Index;
        public readonly uint H0, H1;
        public readonly double D, E, S;

        public LatticeRow(double y, NoiseQuality quality)
        {
            var f = Math.Floor(y);
            Index = (int)f;
            D = y - f;
            E = D - 1;
            S = Curve(D, quality);
            unchecked
            {
                H0 = (uint)Index * 0xC2B2AE35u;
                H1 = (uint)(Index + 1) * 0xC2B2AE35u;
            }
        }
    }

    /// <summary>The x and z of a lattice cell: their hash inputs, offsets and blend weights.</summary>
    private readonly struct LatticeColumn
    {
        // The twelve edge directions of a cube as (x, y, z): gradients without a bias toward the axes.
        private static ReadOnlySpan<double> Gradients =>
        [
            1, 1, 0, -1, 1, 0, 1, -1, 0, -1, -1, 0,
            1, 0, 1, -1, 0, 1, 1, 0, -1, -1, 0, -1,
            0, 1, 1, 0, -1, 1, 0, 1, -1, 0, -1, -1,
        ];

        private readonly uint hx0, hx1, hz0, hz1;
        private readonly double dx, ex, sx, dz, ez, sz;

        public LatticeColumn(double x, double z, NoiseQuality quality)
        {
            var fx = Math.Floor(x);
            var fz = Math.Floor(z);
            var ix = (int)fx;
            var iz = (int)fz;
            dx = x - fx;
            dz = z - fz;
            ex = dx - 1;
            ez = dz - 1;
            sx = Curve(dx, quality);
            sz = Curve(dz, quality);
            unchecked
            {
                hx0 = (uint)ix * 0x85EBCA6Bu;
                hx1 = (uint)(ix + 1) * 0x85EBCA6Bu;
                hz0 = (uint)iz * 0x165667B1u;
                hz1 = (uint)(iz + 1) * 0x165667B1u;
            }
        }

        /// <summary>
        /// For each of the cell's eight corners (x fastest, then y, then z), the gradient's x and z parts of
        /// the dot product and its y component, which only the height offset still multiplies.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void CornerTerms(int seed, in LatticeRow row, ref CellTerms terms)
        {
            // The hash mixes seed, x, y, z in turn, so corners sharing x (and y) share the first steps.
            var h = unchecked((uint)seed * 0x27D4EB2Du);
            var h0 = Step(h ^ hx0);
            var h1 = Step(h ^ hx1);
            var h00 = Step(h0 ^ row.H0);
            var h10 = Step(h1 ^ row.H0);
            var h01 = Step(h0 ^ row.H1);
            var h11 = Step(h1 ^ row.H1);
            Corner(h00 ^ hz0, dx, dz, out terms[0], out terms[1], out terms[2]);
            Corner(h10 ^ hz0, ex, dz, out terms[3], out terms[4], out terms[5]);
            Corner(h01 ^ hz0, dx, dz, out terms[6], out terms[7], out terms[8]);
            Corner(h11 ^ hz0, ex, dz, out terms[9], out terms[10], out terms[11]);
            Corner(h00 ^ hz1, dx, ez, out terms[12], out terms[13], out terms[14]);
            Corner(h10 ^ hz1, ex, ez, out terms[15], out terms[16], out terms[17]);
            Corner(h01 ^ hz1, dx, ez, out terms[18], out terms[19], out terms[20]);
            Corner(h11 ^ hz1, ex, ez, out terms[21], out terms[22], out terms[23]);
        }

        /// <summary>Blends the eight corner values of the cell at the row's height.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public double Blend(in CellTerms terms, in LatticeRow row)
        {
            var n000 = terms[0] + terms[1] * row.D + terms[2];
            var n100 = terms[3] + terms[4] * row.D + terms[5];
            var n010 = terms[6] + terms[7] * row.E + terms[8];
            var n110 = terms[9] + terms[10] * row.E + terms[11];
            var n001 = terms[12] + terms[13] * row.D + terms[14];
            var n101 = terms[15] + terms[16] * row.D + terms[17];
            var n011 = terms[18] + terms[19] * row.E + terms[20];
            var n111 = terms[21] + terms[22] * row.E + terms[23];

            var x00 = Lerp(n000, n100, sx);
            var x10 = Lerp(n010, n110, sx);
            var x01 = Lerp(n001, n101, sx);
            var x11 = Lerp(n011, n111, sx);
            return Lerp(Lerp(x00, x10, row.S), Lerp(x01, x11, row.S), sz);
        }

        private static uint Step(uint h) => unchecked((h << 13 | h >> 19) * 5u + 0xE6546B64u);

        // Finishes the corner's avalanche mix and picks its gradient.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void Corner(uint h, double offsetX, double offsetZ, out double xPart, out double yFactor, out double zPart)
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
            xPart = g[0] * offsetX;
            yFactor = g[1];
            zPart = g[2] * offsetZ;
        }
    }

    /// <summary>Per corner of a lattice cell: the gradient's x part, its y component and its z part.</summary>
    [InlineArray(TermsPerCell)]
    private struct CellTerms
    {
        private double element;
    }
}
