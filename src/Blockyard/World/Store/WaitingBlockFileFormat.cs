using System.Buffers.Text;
using Blockyard.Blocks;
using Blockyard.World.Cells;

namespace Blockyard.World.Store;

/// <summary>
/// The text of a waiting blocks file: one line per block waiting for the chunk, "x y z id", the cell within the
/// chunk and the block's id, each line ended by a line feed. Readers also take a carriage return before it.
/// </summary>
public static class WaitingBlockFileFormat
{
    /// <summary>Longest line: three cell offsets, a signed 32-bit id, blanks and the line feed.</summary>
    public const int MaxLineBytes = 3 * 3 + 11 + 1;

    /// <summary>Writes the entries of the chunk as lines into <paramref name="destination"/>; answers the byte count.</summary>
    public static int Encode(Vector3 chunkKey, List<KeyValuePair<Vector3, Block>> entries, Span<byte> destination)
    {
        var length = 0;
        foreach (var (at, block) in entries)
        {
            var cell = at - chunkKey;
            length += Number((int)cell.X, destination[length..], (byte)' ');
            length += Number((int)cell.Y, destination[length..], (byte)' ');
            length += Number((int)cell.Z, destination[length..], (byte)' ');
            length += Number(block.BlockID, destination[length..], (byte)'\n');
        }
        return length;
    }

    /// <summary>
    /// Reads the entries of the chunk into <paramref name="into"/> (cleared first); answers what is wrong
    /// with the text, or null when every line is a cell of the chunk and the id of a registered block.
    /// </summary>
    public static string? Decode(ReadOnlySpan<byte> text, Vector3 chunkKey, List<Block> blocks, List<KeyValuePair<Vector3, Block>> into)
    {
        into.Clear();
        Span<int> fields = stackalloc int[4];
        var rest = text;
        for (var n = 1; !rest.IsEmpty; n++)
        {
            var end = rest.IndexOf((byte)'\n');
            if (end < 0) return $"line {n} has no line feed";
            var line = rest[..end].TrimEnd((byte)'\r');
            rest = rest[(end + 1)..];
            if (!TryFields(line, fields)) return $"line {n} is not four whole numbers";
            if (!IsCell(fields[0], ChunkCells.Width) || !IsCell(fields[1], ChunkCells.Height) || !IsCell(fields[2], ChunkCells.Width))
                return $"line {n} names no cell of the chunk";
            var block = Block.GetBlock(fields[3], blocks);
            if (fields[3] == -1 || block.BlockID != fields[3]) return $"line {n} names no block";
            into.Add(new(chunkKey + new Vector3(fields[0], fields[1], fields[2]), block));
        }
        return null;
    }

    private static bool IsCell(int offset, int size) => offset >= 0 && offset < size;

    private static int Number(int value, Span<byte> destination, byte after)
    {
        Utf8Formatter.TryFormat(value, destination, out var written);
        destination[written] = after;
        return written + 1;
    }

    private static bool TryFields(ReadOnlySpan<byte> line, Span<int> fields)
    {
        for (var i = 0; i < fields.Length; i++)
        {
            var blank = line.IndexOf((byte)' ');
            var field = i < fields.Length - 1 ? (blank < 0 ? ReadOnlySpan<byte>.Empty : line[..blank]) : line;
            if (field.IsEmpty || !Utf8Parser.TryParse(field, out fields[i], out var consumed) || consumed != field.Length) return false;
            line = i < fields.Length - 1 ? line[(blank + 1)..] : ReadOnlySpan<byte>.Empty;
        }
        return true;
    }
}
