using System.Numerics;
using Blockyard;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Frontend;
using Blockyard.World.Chunks;

/// <summary>A headless engine with the block registry, for chunks measured outside the frame loop.</summary>
internal static class BenchWorld
{
    public static GameEngine Start(int seed)
    {
        var engine = new GameEngine(new HeadlessDisplay(), new ManualClock());
        GameManager.Seed = seed;
        if (BlockList.Blocks.Count == 0) BlockList.Fill();
        return engine;
    }

    /// <summary>A chunk at a key with an empty grid, registered in the world index.</summary>
    public static Chunk Chunk(Vector3 key)
    {
        var host = new SceneObject("chunk " + key) { Position = key };
        var chunk = host.AddComponent<Chunk>();
        chunk.pos = key;
        chunk.map = new Block?[Blockyard.World.Chunks.Chunk.Width, Blockyard.World.Chunks.Chunk.Height, Blockyard.World.Chunks.Chunk.Width];
        Blockyard.World.Chunks.Chunk.Chuncks[key] = chunk;
        return chunk;
    }
}
