/*
 * Checks the lists CMesh fills for a chunk: four for solid blocks and four for plants, each with
 * vertices, triangle indices, texture coordinates and colours. Most tests put a few blocks into an
 * empty chunk high in the sky and compare counts or exact entries, at four vertices and six
 * indices per square face. Others put registered neighbours around the chunk, because faces on its
 * border depend on them. The last ones check that building again, compacting the grid or reusing
 * the lists does not change what a chunk shows.
 */
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Frontend;
using Blockyard.World.Chunks;
using Blockyard.World.Meshing;

namespace Blockyard.Tests.World.Meshing;

public class ChunkMeshTests
{
    // High above any terrain, so shading across the border sees open air.
    private static readonly Vector3 SkyKey = new(0, 320, 0);

    private readonly Block stone;

    public ChunkMeshTests()
    {
        // The game has to be started before the block lookup. A field initialiser for the stone
        // would run ahead of this constructor body.
        TestGame.Start();
        stone = Block.GetBlock("Stone");
    }

    [Fact]
    public void EmptyGridLeavesEveryListEmpty()
    {
        var chunk = TestChunks.Create(SkyKey);
        chunk.CMesh();

        Assert.Equal(0, Counts(chunk).Sum());
    }

    [Fact]
    public void LoneBlockGetsSixFacesInOrder()
    {
        var chunk = TestChunks.Create(SkyKey);
        chunk.map![8, 8, 8] = stone;
        chunk.CMesh();

        // Six faces of four vertices make 24, and two triangles each make 36 indices. The four
        // plant lists stay empty.
        Assert.Equal([24, 36, 24, 24, 0, 0, 0, 0], Counts(chunk));
        Assert.Equal([2, 1, 0, 3, 2, 0, 4, 5, 6, 4, 6, 7], chunk.MeshTriangles.Take(12));
        // The cube of cell x spans x - 1 to x, while y and z run upwards from the cell index, so
        // cell (8, 8, 8) reaches from 7 to 8 in x and from 8 to 9 in y and z.
        Assert.Equal([new(8, 8, 9), new(7, 8, 9), new(7, 9, 9), new Vector3(8, 9, 9)], chunk.MeshVertices.Take(4));
        Assert.All(chunk.MeshColors, c => Assert.Equal(stone.BlockColor, c));

        // Faces in the order front, back, top, bottom, right, left: each quad's centre sits on its side of the cube.
        var centre = new Vector3(7.5f, 8.5f, 8.5f);
        Vector3[] outward = [Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX];
        for (var face = 0; face < 6; face++)
        {
            var quad = chunk.MeshVertices.Skip(face * 4).Take(4);
            var mid = quad.Aggregate(Vector3.Zero, (s, v) => s + v) / 4;
            Assert.Equal(centre + outward[face] * 0.5f, mid);
        }
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(0, 0, 1)]
    public void FacesBetweenTwoBlocksAreLeftOut(int dx, int dy, int dz)
    {
        var chunk = TestChunks.Create(SkyKey);
        chunk.map![5, 5, 5] = stone;
        chunk.map[5 + dx, 5 + dy, 5 + dz] = stone;
        chunk.CMesh();

        // Twelve faces less the two that touch leave ten: 40 vertices and 60 indices.
        Assert.Equal([40, 60, 40, 40], Counts(chunk).Take(4));
    }

    /// <summary>
    /// The last value is the number of faces the stone keeps. What hides a face is the neighbour
    /// being a collider, not its transparency: the see-through solid still costs the stone one
    /// face.
    /// </summary>
    public static TheoryData<string, bool, bool, int> Neighbours => new()
    {
        { "plant", false, false, 6 },
        { "see-through solid", true, true, 5 },
        { "solid", false, true, 5 },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void OnlyPlantsAndAirShowTheFaceBehindThem(string kind, bool transparent, bool collider, int faces)
    {
        var chunk = TestChunks.Create(SkyKey);
        chunk.map![8, 8, 8] = stone;
        chunk.map[9, 8, 8] = new Block(kind, transparent, 1, 1) { IsCollider = collider };
        chunk.CMesh();

        // A collider is drawn as a cube that loses the face towards the stone, so it adds five
        // faces to the same lists. A block that is no collider goes to the plant lists and adds
        // none here.
        var neighbourFaces = collider ? 5 : 0;
        Assert.Equal((faces + neighbourFaces) * 4, chunk.MeshVertices.Count);
    }

    [Fact]
    public void PlantIsATwoSidedCrossWhateverSurroundsIt()
    {
        var chunk = TestChunks.Create(SkyKey);
        var tallGrass = Block.GetBlock("TallGrass");
        chunk.map![4, 4, 4] = tallGrass;
        chunk.map[4, 3, 4] = stone;
        foreach (var (x, z) in new[] { (3, 4), (5, 4), (4, 3), (4, 5) }) chunk.map[x, 4, z] = stone;
        chunk.CMesh();

        // Two crossing quads share eight vertices between front and back. Four triangles, each
        // listed in both windings, give 24 indices.
        Assert.Equal([8, 24, 8, 8], Counts(chunk).Skip(4));
        Assert.Equal(5 * 6 * 4, chunk.MeshVertices.Count); // the plant hides none of its five neighbours' faces
        // Each triangle has a partner with the reverse order, such as 1, 2, 0 and 0, 2, 1, which
        // makes the plant visible from both sides.
        Assert.Equal([1, 2, 0, 0, 2, 3, 0, 2, 1, 3, 2, 0, 4, 6, 5, 7, 6, 4, 5, 6, 4, 4, 6, 7], chunk.PlantTriangles);
        Assert.Equal(
            [new(3, 4, 4), new(4, 4, 5), new(4, 5, 5), new(3, 5, 4), new(4, 4, 4), new(3, 4, 5), new(3, 5, 5), new Vector3(4, 5, 4)],
            chunk.PlantVertices);
        var tile = TileCorners(8, 21);
        Assert.Equal(tile.Concat(tile), chunk.PlantUvs);
        Assert.All(chunk.PlantColors, c => Assert.Equal(tallGrass.BlockColor, c));
    }

    [Fact]
    public void FacesCutTheirTilesFromTheAtlas()
    {
        var dirt = TestChunks.Create(SkyKey);
        dirt.map![8, 8, 8] = Block.GetBlock("Dirt");
        dirt.CMesh();
        // A tile is 1/24 of the atlas wide: 2/24 = 0.0833 and 23/24 = 0.9583, so dirt uses column
        // 2, row 23. Corners run lower left, lower right, upper right, upper left.
        Assert.Equal(
            [new(0.083333336f, 0.9583334f), new(0.125f, 0.9583334f), new(0.125f, 1.0f), new Vector2(0.083333336f, 1.0f)],
            dirt.MeshUvs.Take(4));

        var grass = TestChunks.Create(SkyKey);
        grass.map![8, 8, 8] = Block.GetBlock("Grass");
        grass.CMesh();
        // In face order front, back, top, bottom, right, left: the sides share one tile, the top
        // has its own, and the bottom uses the dirt tile from above.
        List<Vector2>[] expected = [TileCorners(3, 23), TileCorners(3, 23), TileCorners(0, 23), TileCorners(2, 23), TileCorners(3, 23), TileCorners(3, 23)];
        Assert.Equal(expected.SelectMany(t => t), grass.MeshUvs);
    }

    public static TheoryData<int, int, int, string, int> BorderNeighbours()
    {
        var data = new TheoryData<int, int, int, string, int>();
        foreach (var (dx, dy, dz) in new[] { (-1, 0, 0), (1, 0, 0), (0, -1, 0), (0, 1, 0), (0, 0, -1), (0, 0, 1) })
        {
            // The border face is drawn only if the neighbour has cells and the touching one is
            // open. A missing or not yet generated neighbour hides it just as a solid cell does.
            data.Add(dx, dy, dz, "missing", 5);
            data.Add(dx, dy, dz, "not generated", 5);
            data.Add(dx, dy, dz, "open", 6);
            data.Add(dx, dy, dz, "solid", 5);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BorderNeighbours))]
    public void FaceOnTheChunkBorderLooksIntoTheNeighbour(int dx, int dy, int dz, string neighbour, int faces)
    {
        // A block on the border facing (dx, dy, dz), and the cell across that border in the neighbour.
        int Edge(int d, int mid) => d < 0 ? 0 : d > 0 ? 15 : mid;
        // For direction (1, 0, 0) the block sits at (15, 6, 9) and the cell across the border is x
        // = 15 - 15 = 0 in the neighbour. For (-1, 0, 0) it sits at x = 0 and faces x = 0 + 15 =
        // 15.
        var (x, y, z) = (Edge(dx, 7), Edge(dy, 6), Edge(dz, 9));
        var chunk = TestChunks.Create(SkyKey, register: true);
        chunk.map![x, y, z] = stone;
        if (neighbour != "missing")
        {
            var next = TestChunks.Create(SkyKey + new Vector3(dx, dy, dz) * Chunk.Width, register: true);
            if (neighbour == "not generated") next.map = null;
            if (neighbour == "solid") next.map![x - dx * 15, y - dy * 15, z - dz * 15] = stone;
        }
        chunk.CMesh();

        Assert.Equal(faces * 4, chunk.MeshVertices.Count);
    }

    [Theory]
    [InlineData("Stone")]
    [InlineData("TallGrass")]
    public void ChunksOfOneKindMeshAsTheSameCellsHeldOneByOne(string kind)
    {
        GameManager.Seed = 3;
        var key = new Vector3(0, 48, 0);
        var chunk = TestChunks.Create(key, register: true);
        chunk.shadowColors = new Color(0.5f, 0.5f, 0.6f, 1f);
        // Neighbours of one kind and mixed ones; each chunk filled cell by cell, so none is held as one block yet.
        var neighbours = new[]
        {
            TestChunks.Generate(key - Vector3.UnitX * 16), Filled(key + Vector3.UnitX * 16, stone), Filled(key + Vector3.UnitY * 16, null),
            Filled(key - Vector3.UnitY * 16, stone), Filled(key + Vector3.UnitZ * 16, Block.GetBlock("TallGrass")),
        };
        FillAll(chunk, Block.GetBlock(kind));

        chunk.CMesh();
        // This first build reads grids filled cell by cell and serves as the reference. It must be
        // copied before Compact and the second build, which fills the chunk's lists anew.
        var oneByOne = Snapshot(chunk);
        chunk.map!.Compact();
        foreach (var n in neighbours) n.map!.Compact();
        chunk.CMesh();

        Assert.True(chunk.map.IsUniform);
        // Makes sure the kind under test drew something, since two empty results would also be
        // equal.
        Assert.NotEmpty(kind == "Stone" ? chunk.MeshVertices : chunk.PlantVertices);
        Assert.Equal(oneByOne, Snapshot(chunk));
    }

    private static Chunk Filled(Vector3 key, Block? b)
    {
        var c = TestChunks.Create(key, register: true);
        // An empty fill passes through dirt first, so that the grid has really been written to and
        // does not just receive the null it already holds.
        FillAll(c, b ?? Block.GetBlock("Dirt"));
        if (b is null) FillAll(c, null);
        return c;
    }

    private static void FillAll(Chunk c, Block? b)
    {
        for (var x = 0; x < 16; x++)
            for (var y = 0; y < 16; y++)
                for (var z = 0; z < 16; z++)
                    c.map![x, y, z] = b;
    }

    [Fact]
    public void RebuildingGivesTheSameLists()
    {
        GameManager.Seed = 3;
        var key = new Vector3(0, 80, 0);
        var chunk = TestChunks.Generate(key);
        // All six sides get a generated neighbour, so the border faces are decided by real cells
        // and not by a missing chunk.
        foreach (var side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            TestChunks.Generate(key + side * Chunk.Width);
        }
        chunk.map![3, 3, 3] = Block.GetBlock("TallGrass");

        chunk.CMesh();
        var first = Snapshot(chunk);
        chunk.CMesh();

        // Equal snapshots mean the second build replaced the lists; one that appended to them
        // would double each count.
        Assert.Equal(first, Snapshot(chunk));
        Assert.NotEmpty(chunk.MeshVertices);
        Assert.Equal(chunk.MeshVertices.Count, chunk.MeshUvs.Count);
        Assert.Equal(chunk.MeshVertices.Count, chunk.MeshColors.Count);
        // Four vertices and six indices per quad give the ratio 3 / 2.
        Assert.Equal(chunk.MeshVertices.Count * 3 / 2, chunk.MeshTriangles.Count);
        Assert.All(chunk.MeshTriangles, i => Assert.InRange(i, 0, chunk.MeshVertices.Count - 1));
    }

    [Fact]
    public void ListsStayTheChunksOwnUntilItsMeshesHaveCopiedThem()
    {
        var first = TestChunks.Create(SkyKey);
        first.map![8, 8, 8] = stone;
        first.CMesh();
        var built = Snapshot(first);
        var second = TestChunks.Create(SkyKey + new Vector3(16, 0, 0));
        second.map![1, 1, 1] = stone;
        second.map[2, 1, 1] = stone;
        second.CMesh();

        // The second chunk's build must not write into lists the first still holds, which would
        // happen if they were shared before being given back.
        Assert.Equal(built, Snapshot(first));
        Assert.Equal(40, second.MeshVertices.Count);

        // Given back, the lists serve the next build; a chunk emptied since its last build draws nothing.
        first.GiveBackMeshLists();
        Assert.Equal(0, Counts(first).Sum());
        second.map[1, 1, 1] = null;
        second.map[2, 1, 1] = null;
        second.CMesh();
        // The second chunk had 40 vertices from its last build, so zero here shows that old
        // entries do not survive into the new one.
        Assert.Equal(0, Counts(second).Sum());
    }

    private static List<Vector2> TileCorners(int column, int row)
    {
        var corners = new List<Vector2>();
        CubeFaces.AppendTileCorners(column, row, 0.041666668f, corners);
        return corners;
    }

    private static int[] Counts(Chunk c) =>
    [
        c.MeshVertices.Count, c.MeshTriangles.Count, c.MeshUvs.Count, c.MeshColors.Count,
        c.PlantVertices.Count, c.PlantTriangles.Count, c.PlantUvs.Count, c.PlantColors.Count,
    ];

    /// <summary>
    /// Copies the lists into arrays, because a later build or GiveBackMeshLists changes what the
    /// chunk exposes. xUnit compares the nested arrays entry by entry.
    /// </summary>
    private static object[] Snapshot(Chunk c) =>
    [
        c.MeshVertices.ToArray(), c.MeshTriangles.ToArray(), c.MeshUvs.ToArray(), c.MeshColors.ToArray(),
        c.PlantVertices.ToArray(), c.PlantTriangles.ToArray(), c.PlantUvs.ToArray(), c.PlantColors.ToArray(),
    ];
}
