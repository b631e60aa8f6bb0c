using Blockyard.Blocks;
using Blockyard.World.Chunks;

namespace Blockyard.World.Terrain;

internal enum SweepKind
{
    /// <summary>
    /// Into the cells, at the first meshing or after it: entries take only air or tall grass, and any other
    /// block refuses them for good, so a tree meets the same ground whether its chunk or its neighbour's came
    /// first.
    /// </summary>
    Merge,
    /// <summary>The file holds the cells: entries equal to their cells are done.</summary>
    Forget,
}

/// <summary>
/// Copies a chunk's waiting blocks into its cells (merge), or, once they are in its file, lets the store
/// forget them, so it does not grow while the player explores. A block that generation put there since
/// the merge is not in the cell and stays for the chunk's next first meshing.
/// </summary>
internal sealed class WaitingBlockSweep(Chunk chunk, SweepKind kind)
{
    /// <summary>Whether the sweep changed a cell.</summary>
    public bool Changed { get; private set; }

    /// <summary>Entries that stay in the store after the sweep.</summary>
    public int Left { get; private set; }

    /// <summary>Entries the sweep took out of the store.</summary>
    public int Removed { get; private set; }

    /// <summary>Sweeps the chunk's entries in the waiting blocks.</summary>
    public static WaitingBlockSweep Run(Chunk chunk, SweepKind kind)
    {
        var sweep = new WaitingBlockSweep(chunk, kind);
        Chunk.AdditionalBLocks.WithChunkEntries(chunk.pos, sweep, static (entries, sweep) => sweep.Run(entries));
        return sweep;
    }

    private void Run(Dictionary<Vector3, Block> entries)
    {
        var tallGrass = kind == SweepKind.Merge ? Block.GetBlock("TallGrass") : null;
        foreach (var (at, block) in entries)
        {
            var x = (int)(at.X - chunk.pos.X);
            var y = (int)(at.Y - chunk.pos.Y);
            var z = (int)(at.Z - chunk.pos.Z);
            var cell = chunk.ReadCell(x, y, z);
            var same = ReferenceEquals(block, cell);
            var refused = kind == SweepKind.Merge && !same && cell != null && !ReferenceEquals(cell, tallGrass);
            var done = kind == SweepKind.Forget && same;
            if (refused || done)
            {
                entries.Remove(at);
                Removed++;
                continue;
            }
            if (!same && kind != SweepKind.Forget)
            {
                chunk.WriteCell(x, y, z, block);
                Changed = true;
            }
            Left++;
        }
    }
}
