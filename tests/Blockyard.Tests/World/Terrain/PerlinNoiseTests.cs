using Blockyard.World.Terrain;

namespace Blockyard.Tests.World.Terrain;

public class PerlinNoiseTests
{
    // Pinned values: a world must look the same on every machine and after every rewrite of the noise.
    [Theory]
    [InlineData(0.5, 0.25, 0.75, 0, 8, 1.0, 1.0, 1.0, -0.9165506362915039)]
    [InlineData(1234.56, 789.01, 2345.67, 0, 8, 1.0, 1.0, 1.0, -0.2658668109908376)]
    [InlineData(-17.3, 4.2, -99.9, 42, 8, 1.0, 1.0, 1.0, -1.3169468328775513)]
    [InlineData(2500.125, 2.5, 3000.875, -7, 8, 1.0, 1.0, 1.0, -0.11491903220303357)]
    [InlineData(1234.56, 50.0, 2345.67, 0, 1, 0.10000000149011612, 2.0, 0.5, 0.18951853660506077)]
    [InlineData(3.3, 1.1, 7.7, 5, 6, 1.3, 2.0, 0.5, -0.009035549256991677)]
    public void ValuesArePinnedForASeed(double x, double y, double z, int seed, int octaves, double frequency,
        double lacunarity, double persistence, double expected)
    {
        var noise = new PerlinNoise
        {
            Frequency = frequency,
            Lacunarity = lacunarity,
            OctaveCount = octaves,
            Persistence = persistence,
            Seed = seed,
            Quality = NoiseQuality.High,
        };

        Assert.Equal(expected, noise.GetValue(x, y, z));
    }

    [Theory]
    [InlineData(NoiseQuality.Fast, -0.396)]
    [InlineData(NoiseQuality.Standard, -0.428151552)]
    [InlineData(NoiseQuality.High, -0.4580567831869441)]
    public void QualityPicksTheBlendingCurve(NoiseQuality quality, double expected) =>
        Assert.Equal(expected, PerlinNoise.GradientNoise(0.3, 0.6, 0.9, 3, quality), 12);

    [Theory]
    [InlineData(0.7, -3.2, 15.4, int.MaxValue)]
    [InlineData(100.01, 0.5, -0.25, -3)]
    public void ModuleValueIsTheWeightedSumOfItsOctaves(double x, double y, double z, int seed)
    {
        var noise = new PerlinNoise { Frequency = 0.5, Lacunarity = 2.0, OctaveCount = 4, Persistence = 0.5, Seed = seed, Quality = NoiseQuality.High };

        var expected = 0.0;
        for (var i = 0; i < 4; i++)
        {
            var scale = 0.5 * Math.Pow(2.0, i);
            expected += PerlinNoise.GradientNoise(x * scale, y * scale, z * scale, unchecked(seed + i), NoiseQuality.High) * Math.Pow(0.5, i);
        }

        Assert.Equal(expected, noise.GetValue(x, y, z), 12);
    }

    [Theory]
    [InlineData(1.0, 1.0, 8)]
    [InlineData(0.10000000149011612, 2.0, 1)]
    [InlineData(0.7, 2.0, 3)]
    public void ColumnGivesExactlyThePointValues(double frequency, double lacunarity, int octaves)
    {
        var noise = new PerlinNoise { Frequency = frequency, Lacunarity = lacunarity, OctaveCount = octaves, Persistence = 1.0, Seed = 9, Quality = NoiseQuality.High };
        // Heights that cross several lattice rows, go back down and pass zero.
        double[] ys = [2.95, 3.0, 3.05, 3.999, 4.0, 1.5, -0.25, -0.75, 0.0, 4.0];
        var values = new double[ys.Length];

        noise.GetColumn(1234.567, -89.01, ys, values);

        for (var i = 0; i < ys.Length; i++) Assert.Equal(noise.GetValue(1234.567, ys[i], -89.01), values[i]);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-5, 12, 99999)]
    public void OneOctaveIsZeroAtLatticePoints(int x, int y, int z) =>
        Assert.Equal(0.0, PerlinNoise.GradientNoise(x, y, z, 11, NoiseQuality.High));
}
