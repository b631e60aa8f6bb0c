using System.Buffers.Text;
using System.Globalization;
using Blockyard.Blocks;
using Blockyard.World.Cells;

namespace Blockyard.World.Store;

/// <summary>
/// The text of a chunk file: one line per cell, z outermost, x in the middle, y innermost; each line the
/// block's id or "-1" for air, ended by a line feed. Readers also take a carriage return before the feed.
/// </summary>
public static class ChunkFileFormat
{
    /// <summary>Longest line: a signed 32-bit id and its line feed.</summary>
    public const int MaxLineBytes = 12;

    public static int LineCount => ChunkCells.Width * ChunkCells.Height * ChunkCells.Width;

    /// <summary>Bytes enough for any chunk's lines.</summary>
    public static int MaxLength => LineCount * MaxLineBytes;

    /// <summary>The line (counted from 0) that holds the cell x, y, z.</summary>
    public static int LineOf(int x, int y, int z) => ChunkCells.Width * ChunkCells.Height * z + ChunkCells.Height * x + y;

    /// <summary>The file name of a chunk: its key as "(16.0, 0.0, -32.0)", whatever the host's culture.</summary>
    public static string KeyText(Vector3 key) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", key.X, key.Y, key.Z);

    /// <summary>The line text of a cell: the block's id, or -1 for air.</summary>
    public static int IdOf(Block? b) => b == null ? -1 : b.BlockID;

    /// <summary>Writes the chunk's cells as lines into <paramref name="destination"/>; answers the byte count.</summary>
    public static int Encode(ChunkCells cells, Span<byte> destination)
    {
        var length = 0;
        for (var z = 0; z < ChunkCells.Width; z++)
        {
            for (var x = 0; x < ChunkCells.Width; x++)
            {
                for (var y = 0; y < ChunkCells.Height; y++)
                {
                    length += EncodeLine(IdOf(cells.Read(x, y, z)), destination[length..]);
                }
            }
        }
        return length;
    }

    /// <summary>Writes one line (id and line feed); answers its byte count.</summary>
    public static int EncodeLine(int id, Span<byte> destination)
    {
        Utf8Formatter.TryFormat(id, destination, out var written);
        destination[written] = (byte)'\n';
        return written + 1;
    }

    /// <summary>
    /// Reads the first <see cref="LineCount"/> lines as ids into <paramref name="ids"/>; lines after them
    /// are left alone. Fails with <see cref="ChunkFileDamagedException"/> when the file is shorter or a
    /// line is not a whole number.
    /// </summary>
    public static void Decode(ReadOnlySpan<byte> text, Span<int> ids, string path)
    {
        var rest = text;
        for (var n = 0; n < ids.Length; n++)
        {
            if (!NextLine(ref rest, out var line)) throw new ChunkFileDamagedException(path, $"it ends after {n} of {ids.Length} lines");
            if (!TryParseLine(line, out ids[n])) throw new ChunkFileDamagedException(path, $"line {n + 1} is not a block id");
        }
    }

    /// <summary>Takes the next line (without its line feed) off the front of the text; answers false when none is left.</summary>
    public static bool NextLine(ref ReadOnlySpan<byte> rest, out ReadOnlySpan<byte> line)
    {
        if (rest.IsEmpty)
        {
            line = ReadOnlySpan<byte>.Empty;
            return false;
        }
        var end = rest.IndexOf((byte)'\n');
        line = end < 0 ? rest : rest[..end];
        rest = end < 0 ? ReadOnlySpan<byte>.Empty : rest[(end + 1)..];
        return true;
    }

    /// <summary>The byte offset just after the first <paramref name="lines"/> lines, or -1 when there are fewer.</summary>
    public static int OffsetAfterLines(ReadOnlySpan<byte> text, int lines)
    {
        var offset = 0;
        for (var n = 0; n < lines; n++)
        {
            if (offset >= text.Length) return -1;
            var end = text[offset..].IndexOf((byte)'\n');
            offset = end < 0 ? text.Length : offset + end + 1;
        }
        return offset;
    }

    /// <summary>Reads a line's id: a signed decimal number with blanks allowed around it (a carriage return counts as one).</summary>
    public static bool TryParseLine(ReadOnlySpan<byte> line, out int id)
    {
        line = TrimBlanks(line);
        return Utf8Parser.TryParse(line, out id, out var consumed) && consumed == line.Length && line.Length > 0;
    }

    // By hand, not with the span's generic Trim: that one is compiled when first called and runs as a
    // first draft through every line of a world's first chunks, while this is compiled ahead of time.
    private static ReadOnlySpan<byte> TrimBlanks(ReadOnlySpan<byte> line)
    {
        var start = 0;
        var end = line.Length;
        while (start < end && IsBlank(line[start])) start++;
        while (end > start && IsBlank(line[end - 1])) end--;
        return line.Slice(start, end - start);
    }

    private static bool IsBlank(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\r';
}

/// <summary>A chunk file that cannot be read as one block id per cell.</summary>
public sealed class ChunkFileDamagedException(string path, string reason)
    : IOException($"The chunk file \"{path}\" is damaged: {reason}.");
