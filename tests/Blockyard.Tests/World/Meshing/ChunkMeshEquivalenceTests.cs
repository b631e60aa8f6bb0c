/*
 * Compares the lists Chunk.CMesh builds with those of ReferenceChunkMesh for the same chunk, cells
 * and neighbours. Each case crosses a cell pattern with a way of preparing the terrain around the
 * chunk: by generating the map, by PrepareBorderTerrain as for loaded cells, or not at all. The
 * registered neighbours are added before either build runs, because faces on the border look into
 * them.
 */
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Frontend;

namespace Blockyard.Tests.World.Meshing;

/// <summary>
/// The builder against the plain one-question-at-a-time build, on whole chunks: every list entry for
/// entry, however the chunk's view of the terrain around it was worked out.
/// </summary>
public class ChunkMeshEquivalenceTests
{
    /// <summary>
    /// A colour that stands out from the block colours, so shaded vertices can be recognised in the
    /// result.
    /// </summary>
    private static readonly Color Shadow = new(0.2f, 0.2f, 0.3f, 1f);

    public ChunkMeshEquivalenceTests() => TestGame.Start();

    /// <summary>
    /// Four patterns times three terrain states give twelve cases.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var cells in new[] { "surface", "checkerboard", "border", "overhang" })
            foreach (var terrain in new[] { "generated", "loaded", "never prepared" })
                data.Add(cells, terrain);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void BuildMatchesThePlainBuild(string cells, string terrain)
    {
        // The overhang key has shell columns with open ground under solid ground.
        GameManager.Seed = cells == "overhang" ? 0 : 3;
        var key = cells == "overhang" ? new Vector3(-48, 80, 32) : new Vector3(0, 80, 0);
        var pattern = Cells(cells, key);
        var chunk = TestChunks.Create(key, register: true);
        chunk.shadowColors = Shadow;
        // CMap fills the grid itself, so the pattern is put in afterwards; only the terrain
        // knowledge that generation left behind is kept.
        if (terrain == "generated") chunk.CMap();
        chunk.map = pattern;
        if (terrain == "loaded") chunk.PrepareBorderTerrain();
        AddNeighbours(key);

        chunk.CMesh();
        var expected = ReferenceChunkMesh.Build(chunk);

        // Guards the comparison: without a shaded vertex in the expected list, matching colours
        // would say nothing about shading.
        Assert.Contains(Shadow, expected.Colors);
        Assert.Equal(expected.Vertices, chunk.MeshVertices);
        Assert.Equal(expected.Triangles, chunk.MeshTriangles);
        Assert.Equal(expected.Uvs, chunk.MeshUvs);
        Assert.Equal(expected.Colors, chunk.MeshColors);
        Assert.Equal(expected.PlantVertices, chunk.PlantVertices);
        Assert.Equal(expected.PlantTriangles, chunk.PlantTriangles);
        Assert.Equal(expected.PlantUvs, chunk.PlantUvs);
        Assert.Equal(expected.PlantColors, chunk.PlantColors);
    }

    private static Block?[,,] Cells(string kind, Vector3 key)
    {
        var stone = Block.GetBlock("Stone");
        var cells = kind is "surface" or "overhang" ? GeneratedCells(key) : new Block?[16, 16, 16];
        for (var x = 0; x < 16; x++)
            for (var y = 0; y < 16; y++)
                for (var z = 0; z < 16; z++)
                {
                    var outer = x is 0 or 15 || y is 0 or 15 || z is 0 or 15;
                    // Blocks sit where the coordinate sum is even, so no two of them share a face.
                    // The border pattern instead fills only the outer shell and leaves holes: (0,
                    // 1, 1) sums to 5 and stays empty, (1, 0, 0) sums to 1 and is stone.
                    if (kind == "checkerboard" && (x + y + z) % 2 == 0) cells[x, y, z] = stone;
                    if (kind == "border" && outer) cells[x, y, z] = (x + 2 * z + 3 * y) % 5 == 0 ? null : stone;
                }

        // Edits at the border: dug ground, a placed block in the air, a see-through block and a plant.
        var glass = new Block("Glass", true, 1, 3);
        cells[0, 7, 5] = null;
        cells[15, 15, 15] = stone;
        cells[8, 0, 15] = glass;
        cells[15, 9, 3] = Block.GetBlock("TallGrass");
        cells[7, 15, 0] = Block.GetBlock("Dirt");
        return cells;
    }

    private static Block?[,,] GeneratedCells(Vector3 key)
    {
        // The cells come from a separate probe chunk, so the chunk under test has not generated
        // anything when its case asks for terrain that was never prepared.
        var probe = TestChunks.Create(key);
        probe.CMap();
        var grid = new Block?[16, 16, 16];
        for (var x = 0; x < 16; x++)
            for (var y = 0; y < 16; y++)
                for (var z = 0; z < 16; z++)
                    grid[x, y, z] = probe.map![x, y, z];
        return grid;
    }

    /// <summary>Neighbours of every kind the faces can look into: generated, edited, empty, missing and not generated.</summary>
    private static void AddNeighbours(Vector3 key)
    {
        TestChunks.Generate(key - Vector3.UnitX * 16);
        var right = TestChunks.Generate(key + Vector3.UnitX * 16);
        // Clears 6 * 8 = 48 of the 256 cells in the layer that touches the chunk's x = 15 side, so
        // its faces there meet both open and filled cells.
        for (var y = 0; y < 16; y += 3)
            for (var z = 0; z < 16; z += 2)
                right.map![0, y, z] = null;
        TestChunks.Generate(key - Vector3.UnitY * 16);
        // Above lies an empty chunk and in front one without a grid; nothing is created behind, at
        // -z, which is the missing case.
        TestChunks.Create(key + Vector3.UnitY * 16, register: true);
        TestChunks.Create(key + Vector3.UnitZ * 16, register: true).map = null;
    }
}
