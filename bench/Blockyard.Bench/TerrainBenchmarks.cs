using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockyard;
using Blockyard.Engine;
using Blockyard.World.Chunks;

/// <summary>Generating one chunk's cells on the generation thread.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class TerrainBenchmarks
{
    private GameEngine engine = null!;
    private Chunk surface = null!;
    private Chunk sky = null!;
    private Chunk underground = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = BenchWorld.Start(seed: 0);
        surface = BenchWorld.Chunk(new Vector3(0, 80, 0));
        sky = BenchWorld.Chunk(new Vector3(0, 320, 0));
        underground = BenchWorld.Chunk(new Vector3(0, 16, 0));
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Shutdown();

    // Decorations pile up among the waiting blocks across runs; the cost of a tree is part of the surface.
    [Benchmark]
    public void SurfaceChunk() => surface.CMap();

    [Benchmark]
    public void AirChunk() => sky.CMap();

    [Benchmark]
    public void StoneChunk() => underground.CMap();
}
