using ZstdSharp;

namespace Blockyard.Network.Protocol;

/// <summary>
/// A chunk's cells as they cross the network: runs (<see cref="CellRuns"/>) or zstd of the cells, whichever
/// is shorter, led by a byte that says which. Runs win for a chunk of few block types (3 bytes for one
/// type); zstd for the ground's surface, about a quarter of the runs' bytes there.
/// </summary>
public static class CellCode
{
    private const byte RunsCode = 0;
    private const byte ZstdCode = 1;

    // Runs this long or shorter are sent as they are: zstd cannot beat them by much.
    private const int ShortRuns = 64;

    [ThreadStatic]
    private static Compressor? compressor;

    [ThreadStatic]
    private static Decompressor? decompressor;

    [ThreadStatic]
    private static byte[]? scratch;

    /// <summary>Room enough for any chunk's code.</summary>
    public const int MaxBytes = 1 + CellRuns.MaxCodedBytes;

    /// <summary>Codes the cells into <paramref name="destination"/> (at least <see cref="MaxBytes"/> long); answers the byte count.</summary>
    public static int Encode(ReadOnlySpan<byte> cells, Span<byte> destination)
    {
        var runs = CellRuns.Encode(cells, destination[1..]);
        destination[0] = RunsCode;
        if (runs <= ShortRuns) return 1 + runs;
        var zstd = scratch ??= new byte[Compressor.GetCompressBound(CellRuns.CellCount)];
        var zipped = (compressor ??= new Compressor(1)).Wrap(cells, zstd);
        if (zipped >= runs) return 1 + runs;
        destination[0] = ZstdCode;
        zstd.AsSpan(0, zipped).CopyTo(destination[1..]);
        return 1 + zipped;
    }

    /// <summary>Fills <paramref name="cells"/> from a code; fails with <see cref="MalformedMessageException"/> unless it fills them exactly.</summary>
    public static void Decode(ReadOnlySpan<byte> code, Span<byte> cells)
    {
        if (code.IsEmpty) throw new MalformedMessageException("a chunk's cells are empty");
        switch (code[0])
        {
            case RunsCode:
                CellRuns.Decode(code[1..], cells);
                return;
            case ZstdCode:
                int unzipped;
                try
                {
                    // The destination bounds what a hostile frame can make the decoder write.
                    unzipped = (decompressor ??= new Decompressor()).Unwrap(code[1..], cells);
                }
                catch (ZstdException e)
                {
                    throw new MalformedMessageException($"a chunk's zstd cells do not decode: {e.Message}");
                }
                if (unzipped != cells.Length) throw new MalformedMessageException($"a chunk's zstd cells fill {unzipped} of {cells.Length}");
                return;
            default:
                throw new MalformedMessageException($"{code[0]} is not a way of coding cells");
        }
    }
}
