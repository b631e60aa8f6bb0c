/*
 * Tests the coding of a chunk's cells in both directions. Good chunks go through Encode and Decode
 * and must come back equal within a size limit, while hand-built codes go straight to Decode and
 * must throw. A code starts with a byte that picks the coding: 0 for runs of a value and a length,
 * 1 for zstd.
 */
using Blockyard.Network.Protocol;

namespace Blockyard.Tests.Network;

/// <summary>Chunk cells on the wire: every chunk comes back as it went, and a code that does not fill a chunk exactly is refused.</summary>
public sealed class CellCodeTests
{
    /// <summary>
    /// The number is the most bytes the code may take. All stone fits in 4: coding 0, value 4 and
    /// the two-byte length 0x80 0x20. The checkerboard has runs of at most two cells, which would
    /// take over 4000 bytes as runs, so its limit of 1000 holds only with zstd.
    /// </summary>
    public static TheoryData<string, byte[], int> Chunks => new()
    {
        { "all air", new byte[CellRuns.CellCount], 4 },
        { "all stone", Enumerable.Repeat((byte)4, CellRuns.CellCount).ToArray(), 4 },
        { "ground and air", Enumerable.Range(0, CellRuns.CellCount).Select(i => (byte)(i % 16 < 9 ? 4 : 0)).ToArray(), 2500 },
        { "noise", Enumerable.Range(0, CellRuns.CellCount).Select(i => (byte)(i * 7919 % 9)).ToArray(), CellCode.MaxBytes },
        { "checkerboard", Enumerable.Range(0, CellRuns.CellCount).Select(i => (byte)((i ^ (i >> 4) ^ (i >> 8)) & 1)).ToArray(), 1000 },
    };

    [Theory]
    [MemberData(nameof(Chunks))]
    public void CellsComeBackAsTheyWent(string what, byte[] cells, int atMost)
    {
        var code = new byte[CellCode.MaxBytes];
        var length = CellCode.Encode(cells, code);
        var back = new byte[CellRuns.CellCount];

        // Only the written part is passed on, since Decode refuses a code that goes on past a full
        // chunk.
        CellCode.Decode(code.AsSpan(0, length), back);

        Assert.Equal(cells, back);
        Assert.True(length <= atMost, $"{what}: {length} bytes");
    }

    /// <summary>
    /// Lengths carry seven bits a byte, lowest first, and the high bit says that more follow: 0x80
    /// 0x20 is 32 * 128 = 4096, a whole chunk, and 0x80 0x10 only 2048. The run of nothing is
    /// followed by a full 4096, so the zero length alone is what gets it refused.
    /// </summary>
    public static TheoryData<string, byte[]> BadCodes => new()
    {
        { "empty", [] },
        { "unknown coding", [7, 0, 0x80, 0x20] },
        { "runs short of the chunk", [0, 4, 0x80, 0x10] },
        { "runs beyond the chunk", [0, 4, 0x80, 0x20, 4, 1] },
        { "a run of nothing", [0, 4, 0, 4, 0x80, 0x20] },
        { "a length without end", [0, 4, 0x80, 0x80, 0x80, 0x80] },
        { "a value without length", [0, 4] },
        { "zstd noise", [1, 1, 2, 3, 4, 5, 6, 7, 8] },
        { "zstd of too few cells", [1, .. new ZstdSharp.Compressor(1).Wrap(new byte[100])] },
        { "zstd of too many cells", [1, .. new ZstdSharp.Compressor(1).Wrap(new byte[100_000])] },
    };

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void ACodeThatDoesNotFillTheChunkExactlyIsRefused(string what, byte[] code)
    {
        var cells = new byte[CellRuns.CellCount];

        var e = Assert.Throws<MalformedMessageException>(() => CellCode.Decode(code, cells));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }
}
