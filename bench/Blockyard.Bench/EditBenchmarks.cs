/*
 * Times a single SetBlock call that empties one cell of a chunk whose neighbours on the three
 * negative sides are present. Setup builds the four chunks in an engine with a temporary data
 * directory of its own, which Cleanup deletes after the shutdown. PutTheBlockBack runs before each
 * iteration, because a break needs a filled cell; with such a setup BenchmarkDotNet makes one call
 * per iteration by default.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockyard;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Player;
using Blockyard.Scenes;
using Blockyard.World;
using Blockyard.World.Chunks;
using Blockyard.World.Store;

/// <summary>
/// Breaking a block in the corner of a surface chunk: the cell, the file line, a pickup, and the rebuild of the
/// chunk and its three neighbours across the corner, colliders included.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EditBenchmarks
{
    private static readonly Vector3 Key = new(0, 80, 0);
    private GameEngine engine = null!;
    private string dataPath = null!;
    private Chunk chunk = null!;
    private Block stone = null!;

    [GlobalSetup]
    public void Setup()
    {
        var clock = new ManualClock { SecondsSinceStart = 2 };
        engine = new GameEngine(new HeadlessDisplay(), clock);
        dataPath = Path.Combine(Path.GetTempPath(), "blockyard-bench-" + Guid.NewGuid().ToString("N"));
        engine.App.DataPath = dataPath;
        if (BlockList.Blocks.Count == 0) BlockList.Fill();
        stone = Block.GetBlock("Stone");
        PlayerController.GrassMat = new Material("plants");
        var template = GameScene.ChunkTemplate(new Material("blocks"));
        var keys = new[] { Key, Key - new Vector3(16, 0, 0), Key - new Vector3(0, 16, 0), Key - new Vector3(0, 0, 16) };
        var chunks = keys.Select(k => engine.Instantiate(template, k).GetComponent<Chunk>()!).ToArray();
        // Stepped before the maps are assigned, so whatever the chunks' first frame leaves in them
        // is replaced below.
        engine.Step();
        WorldStore.EnsureStoreRoot();
        foreach (var c in chunks)
        {
            c.map = new Block?[Chunk.Width, Chunk.Height, Chunk.Width];
            c.CMap();
            c.generatedMap = true;
            GameWorld.Current.Store.StoreGenerated(c.Cells!);
        }
        // A second loop, so that all four maps are filled before the first mesh is computed.
        foreach (var c in chunks) c.StartTask(c.RecalculateMesh());
        chunk = chunks[0];
    }

    [IterationSetup]
    public void PutTheBlockBack()
    {
        // Written straight into the array, not through SetBlock, so the reset itself runs no
        // rebuild or file write.
        chunk.map![1, 1, 1] = stone;
        Chunk.Blockworking = false;
        foreach (var pickup in engine.FindComponents<CubeDropGenerator>().ToList()) pickup.SceneObject.Destroy();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Shutdown();
        Directory.Delete(dataPath, recursive: true);
    }

    [Benchmark]
    public void BreakInAChunkCorner() => chunk.SetBlock(Key + new Vector3(1.5f, 1.5f, 1.5f), null);
}
