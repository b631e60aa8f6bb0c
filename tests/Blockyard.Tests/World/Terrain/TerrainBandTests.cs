using Blockyard.World.Chunks;
using Blockyard.World.Terrain;

namespace Blockyard.Tests.World.Terrain;

public class TerrainBandTests
{
    private const double DirtBiome = 0.0;
    private const double SandBiome = 0.5;

    public static TheoryData<double, float, TerrainLayer> Bands => new()
    {
        // Flat noise: stone up to 85, soil 86 to 94, air from 95.
        { 0.0, 1f, TerrainLayer.Stone },
        { 0.0, 85f, TerrainLayer.Stone },
        { 0.0, 86f, TerrainLayer.Dirt },
        { 0.0, 94f, TerrainLayer.Dirt },
        { 0.0, 95f, TerrainLayer.Air },
        { 0.0, 500f, TerrainLayer.Air },
        // Noise 1 lifts the bands: stone to 92, soil 93 to 102, air from 103.
        { 1.0, 92f, TerrainLayer.Stone },
        { 1.0, 93f, TerrainLayer.Dirt },
        { 1.0, 102f, TerrainLayer.Dirt },
        { 1.0, 103f, TerrainLayer.Air },
        // At y = 0 the divisor is zero: any positive numerator is infinitely dense.
        { 0.0, 0f, TerrainLayer.Stone },
        { -11.0, 0f, TerrainLayer.Stone },
        { -11.2, 0f, TerrainLayer.Air },
        { double.NaN, 0f, TerrainLayer.Air },
        // Below zero the divisor is negative: ground turns to air wherever n > -(200 - y) / 18.
        { 0.0, -1f, TerrainLayer.Air },
        { -11.0, -1f, TerrainLayer.Air },
        { -12.0, -1f, TerrainLayer.Stone },
        { 0.0, -100f, TerrainLayer.Air },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void DensityPicksTheBand(double n, float y, TerrainLayer expected)
    {
        Assert.Equal(expected, Chunk.Classify(n, DirtBiome, y));
        var sandy = expected == TerrainLayer.Dirt ? TerrainLayer.Sand : expected;
        Assert.Equal(sandy, Chunk.Classify(n, SandBiome, y));
    }

    [Fact]
    public void ZeroNumeratorAtGroundZeroIsAir()
    {
        var slope = (double)(200f / 18f);
        Assert.Equal(TerrainLayer.Air, Chunk.Classify(-slope, DirtBiome, 0f));
        Assert.True(double.IsPositiveInfinity(Chunk.Density(0.0, 0f)));
    }

    [Theory]
    [InlineData(0.10000000149011612, TerrainLayer.Dirt)]
    [InlineData(0.1000000015, TerrainLayer.Sand)]
    [InlineData(-1.0, TerrainLayer.Dirt)]
    public void BiomeThresholdIsTheSinglePrecisionTenth(double biome, TerrainLayer expected) =>
        Assert.Equal(expected, Chunk.Classify(0.0, biome, 90f));
}
