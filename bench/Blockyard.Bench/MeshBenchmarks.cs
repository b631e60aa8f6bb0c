using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockyard;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.World;
using Blockyard.World.Chunks;

/// <summary>Rebuilding one chunk's mesh lists on the frame loop, a quad a face or with like faces merged (as the game draws).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class MeshBenchmarks
{
    [Params(false, true)]
    public bool MergeFaces;

    private GameEngine engine = null!;
    private Chunk surface = null!;
    private Chunk checkerboard = null!;
    private Chunk empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = BenchWorld.Start(seed: 0);
        var key = new Vector3(0, 80, 0);
        surface = BenchWorld.Chunk(key);
        surface.CMap();
        foreach (var side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            BenchWorld.Chunk(key + side * Chunk.Width).CMap();
        }

        // Every other cell solid: every face of every block is seen, the most a chunk can draw.
        checkerboard = BenchWorld.Chunk(new Vector3(0, 320, 0));
        var stone = Block.GetBlock("Stone");
        for (var x = 0; x < Chunk.Width; x++)
            for (var y = 0; y < Chunk.Height; y++)
                for (var z = 0; z < Chunk.Width; z++)
                    if ((x + y + z) % 2 == 0) checkerboard.map![x, y, z] = stone;

        empty = BenchWorld.Chunk(new Vector3(0, 640, 0));

        // Grow the lists once, as the first build of a chunk does.
        Build(surface);
        Build(checkerboard);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Shutdown();

    [Benchmark]
    public void SurfaceChunk() => Build(surface);

    [Benchmark]
    public void CheckerboardChunk() => Build(checkerboard);

    [Benchmark]
    public void EmptyChunk() => Build(empty);

    private void Build(Chunk c) => ChunkMeshes.Build(c, GameWorld.Current, MergeFaces);
}
