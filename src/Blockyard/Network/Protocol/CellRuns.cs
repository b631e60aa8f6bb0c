namespace Blockyard.Network.Protocol;

/// <summary>
/// A chunk's cells on the wire: one byte a cell (block id + 1, 0 for air) in the chunk file's order (y
/// innermost, so a column's stone and air are long runs), coded as runs: the byte, then the run's length in
/// 7-bit groups. A chunk of one block type is three bytes; a surface chunk a few hundred.
/// </summary>
public static class CellRuns
{
    public const int CellCount = 16 * 16 * 16;

    /// <summary>Room enough for any chunk's code: every run one cell long.</summary>
    public const int MaxCodedBytes = CellCount * 2;

    /// <summary>Codes <paramref name="cells"/> into <paramref name="destination"/>; answers the byte count.</summary>
    public static int Encode(ReadOnlySpan<byte> cells, Span<byte> destination)
    {
        var length = 0;
        for (var start = 0; start < cells.Length;)
        {
            var value = cells[start];
            var end = start + 1;
            while (end < cells.Length && cells[end] == value) end++;
            destination[length++] = value;
            for (var run = (uint)(end - start); ; run >>= 7)
            {
                if (run < 0x80)
                {
                    destination[length++] = (byte)run;
                    break;
                }
                destination[length++] = (byte)(run | 0x80);
            }
            start = end;
        }
        return length;
    }

    /// <summary>
    /// Fills <paramref name="cells"/> from a code; fails with <see cref="MalformedMessageException"/> unless
    /// the runs fill it exactly.
    /// </summary>
    public static void Decode(ReadOnlySpan<byte> code, Span<byte> cells)
    {
        var filled = 0;
        var at = 0;
        while (at < code.Length)
        {
            var value = code[at++];
            var run = 0;
            for (var shift = 0; ; shift += 7)
            {
                if (at >= code.Length || shift > 14) throw new MalformedMessageException("a run of cells has no proper length");
                var b = code[at++];
                run |= (b & 0x7F) << shift;
                if (b < 0x80) break;
            }
            if (run == 0 || run > cells.Length - filled) throw new MalformedMessageException($"a run of {run} cells does not fit the chunk");
            cells.Slice(filled, run).Fill(value);
            filled += run;
        }
        if (filled != cells.Length) throw new MalformedMessageException($"the runs fill {filled} of {cells.Length} cells");
    }
}
