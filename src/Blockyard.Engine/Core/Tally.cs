using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// Counts non-negative values for their percentiles in a fixed space, however many are added: a run's
/// figures taken every frame stay the same size on a run of any length. Values are counted in steps of
/// <c>unit</c>: below 512 steps exactly, above to within 1/256 of the value. The largest value is kept exactly.
/// </summary>
public sealed class Tally
{
    private const int ExactSteps = 512;
    private const int ExactBits = 9;
    private const int BinsPerOctave = 256;
    private const int BinBits = 8;
    // Up to 2^40 steps: 12 days in microseconds; larger values count as the largest bin.
    private const int Octaves = 40 - ExactBits;
    private const long LargestSteps = (1L << 40) - 1;

    private readonly double unit;
    private readonly int[] counts = new int[ExactSteps + Octaves * BinsPerOctave];

    /// <param name="unit">The step values are counted in (0.001 for milliseconds to the microsecond, 1 for whole counts).</param>
    public Tally(double unit)
    {
        if (!(unit > 0)) throw new ArgumentOutOfRangeException(nameof(unit), "A tally's step is above zero.");
        this.unit = unit;
    }

    public long Count { get; private set; }

    /// <summary>The largest value added, as it was; 0 when none was.</summary>
    public double Max { get; private set; }

    /// <summary>The last value added.</summary>
    public double Last { get; private set; }

    public void Add(double value)
    {
        if (double.IsNaN(value) || value < 0) value = 0;
        var steps = (long)Math.Min(Math.Round(value / unit), LargestSteps);
        counts[BinOf(steps)]++;
        Count++;
        Max = Count == 1 ? value : Math.Max(Max, value);
        Last = value;
    }

    /// <summary>The nearest-rank percentile (fraction 0.5 for the median, 0.99 ...); 0 when nothing was added.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        var rank = Math.Clamp((long)Math.Ceiling(fraction * Count) - 1, 0, Count - 1);
        long seen = 0;
        for (var bin = 0; bin < counts.Length; bin++)
        {
            seen += counts[bin];
            if (seen > rank) return Math.Min(ValueOf(bin), Max);
        }
        return Max;
    }

    private static int BinOf(long steps)
    {
        if (steps < ExactSteps) return (int)steps;
        var octave = 63 - BitOperations.LeadingZeroCount((ulong)steps);
        var shift = octave - BinBits;
        return ExactSteps + (octave - ExactBits) * BinsPerOctave + (int)(steps >> shift) - BinsPerOctave;
    }

    // The middle of a bin, in the values' own measure.
    private double ValueOf(int bin)
    {
        if (bin < ExactSteps) return bin * unit;
        var octave = ExactBits + (bin - ExactSteps) / BinsPerOctave;
        var shift = octave - BinBits;
        var lowest = (long)(BinsPerOctave + (bin - ExactSteps) % BinsPerOctave) << shift;
        return (lowest + ((1L << shift) - 1) / 2.0) * unit;
    }
}
