/*
 * Checks Tally's percentile, maximum, count and last value against figures worked out from the raw
 * values. ExactPercentile supplies the reference for the large random sample; the other tests use
 * small inputs whose answers can be read off directly.
 */
namespace Blockyard.Engine.Tests;

public sealed class TallyTests
{
    // Nearest rank over the values themselves, as the figures were taken before tallies.
    private static double ExactPercentile(List<double> values, double fraction)
    {
        var sorted = values.Order().ToArray();
        // For 7 values and fraction 0.5, Ceiling(3.5) - 1 gives index 3, the middle one. Fraction
        // 0 would give -1, which the clamp lifts to 0. The list must not be empty.
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.99)]
    [InlineData(0.0)]
    [InlineData(1.0)]
    public void APercentileIsTheValueAtItsRankToWithinAPartIn256(double fraction)
    {
        var random = new Random(7);
        var tally = new Tally(0.001);
        var values = new List<double>();
        // The fixed seed makes the sample repeatable. The exponent lies between 0 and 4, so values
        // run from 0.1 to 1000, and multiplying two draws favours the low end.
        for (var i = 0; i < 20_000; i++)
        {
            // Frame times from a tenth of a millisecond to seconds, most of them short.
            var value = Math.Round(0.1 * Math.Pow(10, 4 * random.NextDouble() * random.NextDouble()), 3);
            values.Add(value);
            tally.Add(value);
        }

        var exact = ExactPercentile(values, fraction);
        Assert.InRange(tally.Percentile(fraction), exact * (1 - 1.0 / 256), exact * (1 + 1.0 / 256));
        // Unlike percentiles, these three must match exactly.
        Assert.Equal(values.Max(), tally.Max);
        Assert.Equal(values.Count, tally.Count);
        Assert.Equal(values[^1], tally.Last);
    }

    [Fact]
    public void SmallWholeCountsComeBackExactly()
    {
        var tally = new Tally(1);
        foreach (var count in new[] { 27, 3, 511, 27, 0, 27, 400 }) tally.Add(count);

        // Sorted, the values are 0, 3, 27, 27, 27, 400, 511, so rank 4 holds 27.
        Assert.Equal(27, tally.Percentile(0.5));
        Assert.Equal(0, tally.Percentile(0));
        Assert.Equal(511, tally.Percentile(1));
    }

    [Theory]
    [InlineData(double.NaN, 0)]
    [InlineData(-3.0, 0)]
    [InlineData(1e30, 1e30)]
    public void OddValuesAreCountedWithoutBreakingTheTally(double value, double max)
    {
        var tally = new Tally(0.001);
        tally.Add(value);
        tally.Add(2);

        Assert.Equal(2, tally.Count);
        // A max of 0 marks a value that must not raise the maximum, leaving the 2 added after it.
        Assert.Equal(max == 0 ? 2 : max, tally.Max);
        Assert.InRange(tally.Percentile(1), 2, Math.Max(max, 2));
    }

    [Fact]
    public void AnEmptyTallyAnswersZero()
    {
        var tally = new Tally(1);
        Assert.Equal(0, tally.Percentile(0.99));
        Assert.Equal(0, tally.Max);
    }
}
