using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockyard;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.World;
using Blockyard.World.Cells;
using Blockyard.World.Store;
using Blockyard.World.Terrain;

/// <summary>The world store's work on the frame loop: loading, saving and an edit's single-line rewrite.</summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private readonly Vector3 key = new(16, 80, -32);
    private GameEngine engine = null!;
    private string dataPath = null!;
    private ChunkCells cells = null!;
    private ChunkStore store = null!;
    private int edit;

    [GlobalSetup]
    public void Setup()
    {
        engine = BenchWorld.Start(seed: 0);
        dataPath = Path.Combine(Path.GetTempPath(), "blockyard-bench-" + Guid.NewGuid().ToString("N"));
        engine.App.DataPath = dataPath;
        // A surface chunk: a realistic mix of ids and air, so lines have one and two characters.
        var world = GameWorld.Current;
        cells = new ChunkCells(key);
        ChunkTerrain.Generate(world.Terrain, cells, world.WaitingBlocks, world.NewDecorationRandom);
        WorldStore.EnsureStoreRoot();
        store = world.Store;
        store.StoreGenerated(cells);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Shutdown();
        Directory.Delete(dataPath, recursive: true);
    }

    [Benchmark]
    public void LoadChunkFile() => store.LoadChunkFile(cells);

    [Benchmark]
    public void SaveToFile() => store.Save(cells);

    [Benchmark]
    public void RewriteCellLine()
    {
        edit = (edit + 1) & 4095;
        store.RewriteCellLine(cells, (edit >> 4) & 15, edit & 15, edit >> 8, (edit & 1) == 0 ? null : BlockList.Blocks[0]);
    }
}
