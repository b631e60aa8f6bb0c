using Blockyard.Blocks;
using Blockyard.Network.Protocol;
using Blockyard.Network.Protocol.Messages;
using Blockyard.World;
using Blockyard.World.Cells;
using Blockyard.World.Chunks;
using Blockyard.World.Streaming;

namespace Blockyard.Network.Client;

/// <summary>
/// The client's world in its scene: the server's cells wait for their chunks and are taken in by the
/// workers; a cell the server sets is edited as single player edits it (meshes rebuilt, no pickup, no file).
/// The pickups are the server's, shown where it says.
/// </summary>
public sealed class SceneClientWorld : IClientWorld
{
    private readonly GameWorld world;
    private readonly ScenePickups pickups;

    public SceneClientWorld(GameWorld world)
    {
        this.world = world;
        // The workers that take the cells in may not ask the engine for its registry: they are handed it.
        var blocks = BlockList.Blocks;
        Served = new ServedCells((cells, into) => CellBytes.Apply(cells, into, blocks));
        world.Served = Served;
        pickups = new ScenePickups(world);
    }

    public ServedCells Served { get; }

    public IReadOnlyList<Block> Blocks => BlockList.Blocks;

    public void Welcomed(WelcomeMessage welcome)
    {
        world.Seed = welcome.Seed;
        world.ViewRange = welcome.ViewRange;
    }

    public void PutChunk(Vector3 key, ReadOnlySpan<byte> cells)
    {
        var copy = cells.ToArray();
        Served.Put(key, cells, () =>
        {
            if (!world.Chuncks.TryGetValue(key, out var chunk) || chunk.Cells is not { } held) return false;
            // A newer copy of a chunk that has its cells (trees grew into it): they change as an edit's do.
            CellBytes.Apply(copy, held, Blocks);
            chunk.NoteCellsChanged();
            if (chunk.ready) chunk.StartTask(chunk.RecalculateMesh());
            return true;
        });
    }

    public void ShowPickup(int id, Block block, CellPosition cell) => pickups.Show(id, block, cell);

    public void HidePickup(int id, bool takenHere) => pickups.Hide(id, takenHere);

    public bool SetCell(CellPosition cell, byte block)
    {
        var b = CellBytes.BlockOf(block, Blocks);
        var (x, y, z) = cell.InChunk;
        return Served.Change(cell.ChunkKey, cells => cells[z * ChunkCells.Width * ChunkCells.Height + x * ChunkCells.Height + y] = block, () =>
        {
            if (!world.Chuncks.TryGetValue(cell.ChunkKey, out var chunk) || chunk.Cells is not { } held) return false;
            if (held.Read(x, y, z) == b) return true;
            if (chunk.generatedMap) return chunk.SetBlock(cell.Centre, b);
            // Taken in by a worker, not yet by the frame loop: its first meshing shows the change.
            held.Write(x, y, z, b);
            chunk.NoteCellsChanged();
            return true;
        });
    }
}
