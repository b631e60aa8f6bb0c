using Blockyard.Blocks;

namespace Blockyard.World.Cells;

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
internal sealed class WaitingBlockSweep(ChunkCells cells, SweepKind kind)
{
    /// <summary>Whether the sweep changed a cell.</summary>
    public bool Changed { get; private set; }

    /// <summary>Entries that stay in the store after the sweep.</summary>
    public int Left { get; private set; }

    /// <summary>Entries the sweep took out of the store.</summary>
    public int Removed { get; private set; }

    /// <summary>Sweeps the waiting blocks of the chunk whose cells these are.</summary>
    public static WaitingBlockSweep Run(ChunkCells cells, WaitingBlocks waiting, SweepKind kind)
    {
        var sweep = new WaitingBlockSweep(cells, kind);
        waiting.WithChunkEntries(cells.Key, sweep, static (entries, sweep) => sweep.Run(entries));
        return sweep;
    }

    private void Run(Dictionary<Vector3, Block> entries)
    {
        var tallGrass = kind == SweepKind.Merge ? Block.GetBlock("TallGrass") : null;
        foreach (var (at, block) in entries)
        {
            var cell = cells.ReadAt(at);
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
                cells.WriteAt(at, block);
                Changed = true;
            }
            Left++;
        }
    }
}
