/*
 * Writes blocks into ChunkCells and compares them by reference with what the indexer, the
 * enumerator, ReadColumn and ReadAt give back. Compact is called between rounds of writes, so
 * cells are also rewritten after compaction. Memory is checked through Bytes, which is zero while
 * a chunk holds one block throughout.
 */
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.World.Cells;

namespace Blockyard.Tests.World.Cells;

/// <summary>Cells held compactly read back every block written, whatever the mix of kinds, and hold one block when they can.</summary>
public class CompactCellsTests
{
    /// <summary>
    /// Fills the block registry, which the tests look blocks up in.
    /// </summary>
    public CompactCellsTests() => TestGame.Start();

    [Theory]
    [InlineData(2, 0.0)]
    [InlineData(9, 0.5)]
    [InlineData(40, 0.9)]
    [InlineData(256, 1.0)]
    public void EveryBlockOfARandomChunkReadsBack(int kinds, double filled)
    {
        // Seeding with the number of kinds makes each case repeat exactly.
        var random = new Random(kinds);
        // The registry's blocks and more of the test's own, whose ids repeat registered ones.
        var blocks = BlockList.Blocks.Concat(Enumerable.Range(0, kinds).Select(i => new Block("Kind" + i, false, i % 24, 0))).Take(kinds).ToArray();
        var expected = new Block?[16, 16, 16];
        var cells = new ChunkCells(new Vector3(16, -32, 48));
        // Twice over the same cells, compacted between: kinds come and go.
        for (var round = 0; round < 2; round++)
        {
            foreach (var (x, y, z) in Places())
            {
                var b = random.NextDouble() < filled ? blocks[random.Next(blocks.Length - 1)] : null;
                expected[x, y, z] = b;
                cells[x, y, z] = b;
            }
            cells.Compact();
        }

        foreach (var (x, y, z) in Places()) Assert.Same(expected[x, y, z], cells[x, y, z]);
        // The array enumerates with x outermost and z innermost, so the cells have to enumerate in
        // that order too.
        Assert.Equal(expected.Cast<Block?>(), cells);
        var column = new Block?[16];
        // The arguments are x and z; the column runs along y.
        cells.ReadColumn(5, 11, column);
        Assert.Equal(Enumerable.Range(0, 16).Select(y => expected[5, y, 11]), column);
    }

    [Fact]
    public void ChunksOfOneKindHoldThatKindOnly()
    {
        var stone = BlockList.GetBlock("Stone")!;
        var cells = new ChunkCells(Vector3.Zero);
        Assert.True(cells.IsUniform);
        Assert.Equal(0, cells.Bytes);

        foreach (var (x, y, z) in Places()) cells[x, y, z] = stone;
        cells.Compact();

        Assert.True(cells.IsUniform);
        Assert.Same(stone, cells.UniformBlock);
        Assert.Equal(0, cells.Bytes);
        Assert.All(cells, b => Assert.Same(stone, b));

        // One differing cell ends the uniform state, and the others must still read as stone.
        cells[3, 4, 5] = null;
        Assert.Null(cells[3, 4, 5]);
        Assert.Same(stone, cells[3, 4, 6]);
        // The floor is one byte for each of the 16 * 16 * 16 = 4096 cells; the ceiling adds 256
        // references, 6144 bytes in all on a 64-bit system.
        Assert.InRange(cells.Bytes, 4096, 4096 + 256 * IntPtr.Size);
    }

    [Fact]
    public void CellsMovedToAnotherKeyShareTheirWrites()
    {
        var dirt = BlockList.GetBlock("Dirt")!;
        var cells = new ChunkCells(Vector3.Zero);
        var moved = cells.MovedTo(new Vector3(32, 0, 0));
        moved[1, 2, 3] = dirt;

        Assert.Same(dirt, cells[1, 2, 3]);
        // The moved cells are keyed at x = 32, so world position (33, 2, 3) is their cell (1, 2,
        // 3).
        Assert.Same(dirt, moved.ReadAt(new Vector3(33, 2, 3)));
    }

    private static IEnumerable<(int X, int Y, int Z)> Places()
    {
        for (var x = 0; x < 16; x++)
            for (var y = 0; y < 16; y++)
                for (var z = 0; z < 16; z++)
                    yield return (x, y, z);
    }
}
