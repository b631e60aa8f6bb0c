using Blockyard.Blocks;
using Blockyard.World.Cells;

namespace Blockyard.Network.Protocol;

/// <summary>A chunk's grid as one byte a cell (block id + 1, 0 for air), in the order <see cref="CellRuns"/> codes.</summary>
public static class CellBytes
{
    public static void Fill(ChunkCells source, Span<byte> cells)
    {
        var n = 0;
        for (var z = 0; z < ChunkCells.Width; z++)
        {
            for (var x = 0; x < ChunkCells.Width; x++)
            {
                for (var y = 0; y < ChunkCells.Height; y++)
                {
                    cells[n++] = ByteOf(source.Read(x, y, z));
                }
            }
        }
    }

    /// <summary>Writes the cells into the grid; fails with <see cref="MalformedMessageException"/> on a block id the run does not know.</summary>
    public static void Apply(ReadOnlySpan<byte> cells, ChunkCells target, IReadOnlyList<Block> blocks)
    {
        var n = 0;
        for (var z = 0; z < ChunkCells.Width; z++)
        {
            for (var x = 0; x < ChunkCells.Width; x++)
            {
                for (var y = 0; y < ChunkCells.Height; y++)
                {
                    target.Write(x, y, z, BlockOf(cells[n++], blocks));
                }
            }
        }
    }

    public static byte ByteOf(Block? block) => block == null ? (byte)0 : checked((byte)(block.BlockID + 1));

    public static Block? BlockOf(byte cell, IReadOnlyList<Block> blocks) =>
        cell == 0 ? null
        : cell <= blocks.Count ? blocks[cell - 1]
        : throw new MalformedMessageException($"{cell - 1} is not a block id");
}
