using Blockyard.Blocks;
using Blockyard.World.Cells;

namespace Blockyard.World.Store;

/// <summary>
/// The readable cells of a damaged chunk file, for the chunk generated in its place: a few bad lines (a
/// stray byte, an id no block has) then cost only their own cells. Kept only when every cell's line is
/// there, so each readable line is surely its own cell's, and when most lines are readable: a file of
/// noise keeps nothing.
/// </summary>
public sealed class SalvagedCells
{
    private readonly Block?[] blocks;
    private readonly bool[] readable;

    private SalvagedCells(Block?[] blocks, bool[] readable, int count)
    {
        this.blocks = blocks;
        this.readable = readable;
        Count = count;
    }

    /// <summary>Cells kept.</summary>
    public int Count { get; }

    /// <summary>The readable cells of a file's text, or none when their places are unsure or too few are readable.</summary>
    public static SalvagedCells? Of(ReadOnlySpan<byte> text, Func<int, Block?> blockOf)
    {
        var lines = ChunkFileFormat.LineCount;
        var blocks = new Block?[lines];
        var readable = new bool[lines];
        var count = 0;
        var rest = text;
        for (var n = 0; n < lines; n++)
        {
            if (!ChunkFileFormat.NextLine(ref rest, out var line)) return null;
            if (!ChunkFileFormat.TryParseLine(line, out var id)) continue;
            if (id == -1)
            {
                readable[n] = true;
            }
            else if (blockOf(id) is { } block)
            {
                blocks[n] = block;
                readable[n] = true;
            }
            else
            {
                continue;
            }
            count++;
        }
        return count * 2 > lines ? new SalvagedCells(blocks, readable, count) : null;
    }

    /// <summary>Writes the kept cells over the generated ones.</summary>
    public void ApplyTo(ChunkCells cells)
    {
        for (var z = 0; z < ChunkCells.Width; z++)
        {
            for (var x = 0; x < ChunkCells.Width; x++)
            {
                for (var y = 0; y < ChunkCells.Height; y++)
                {
                    var n = ChunkFileFormat.LineOf(x, y, z);
                    if (readable[n]) cells.Write(x, y, z, blocks[n]);
                }
            }
        }
    }
}
