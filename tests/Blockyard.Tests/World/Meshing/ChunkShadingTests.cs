/*
 * Checks the shadow colours that meshing gives to the corners of block faces. Most tests put one
 * stone in the middle of a chunk, add cells around it and call CMesh. FaceColors then finds the
 * face by its corner positions, and Pattern turns its four colours into text such as "SS..", one
 * letter per corner in vertex order. The last test sets chunks side by side to show what counts
 * beyond the border.
 */
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.World.Chunks;
using Blockyard.World.Meshing;

namespace Blockyard.Tests.World.Meshing;

public class ChunkShadingTests
{
    private static readonly Vector3 SkyKey = new(0, 320, 0);
    private static readonly Vector3 UndergroundKey = new(0, 16, 0);
    /// <summary>
    /// It must differ from the stone's own colour, or Pattern could not tell a dark corner from a
    /// lit one.
    /// </summary>
    private static readonly Color Shadow = new(0.2f, 0.2f, 0.3f, 1f);
    /// <summary>
    /// At 8 every cell next to the block lies inside the same chunk (0 to 15), so the border rules
    /// stay out of the way.
    /// </summary>
    private const int C = 8;

    private readonly Block stone;

    public ChunkShadingTests()
    {
        // The game must be started before the block lookup below. xUnit makes a new instance for
        // each test case, so this runs before each of them.
        TestGame.Start();
        stone = Block.GetBlock("Stone");
    }

    public static TheoryData<CubeFace, int, int, int> SideFaces => new()
    {
        { CubeFace.Front, 0, 0, 1 },
        { CubeFace.Back, 0, 0, -1 },
        { CubeFace.Right, 1, 0, 0 },
        { CubeFace.Left, -1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(SideFaces))]
    public void WallDarkensAlongTheGroundInFrontOfIt(CubeFace face, int dx, int dy, int dz)
    {
        var chunk = ChunkWithBlock(SkyKey);
        // The ground cell is one step out and one down, touching the wall's lower edge. The first
        // two corners of a side face are the lower ones, hence "SS..".
        chunk.map![C + dx, C - 1, C + dz] = stone;
        chunk.CMesh();

        Assert.Equal("SS..", Pattern(FaceColors(chunk, face, C, C + dy, C)));
    }

    [Theory]
    [InlineData("open ground")]
    [InlineData("see-through ground")]
    [InlineData("plant in front")]
    public void WallStaysLitWhenTheGroundOrTheCellInFrontIsNotPlain(string setup)
    {
        var chunk = ChunkWithBlock(SkyKey);
        // With neither setup matched, as for "open ground", the cell stays empty and there is
        // nothing to cast a shadow.
        if (setup == "see-through ground") chunk.map![C, C - 1, C + 1] = new Block("Glass", true, 0, 0);
        if (setup == "plant in front")
        {
            chunk.map![C, C - 1, C + 1] = stone;
            chunk.map[C, C, C + 1] = Block.GetBlock("TallGrass");
        }
        chunk.CMesh();

        Assert.Equal("....", Pattern(FaceColors(chunk, CubeFace.Front, C, C, C)));
    }

    /// <summary>
    /// The top's corners run (+x, -z), (-x, -z), (-x, +z), (+x, +z). A diagonal cell darkens the
    /// one corner it touches, a side cell two: (-1, 0) touches the second and third, giving ".SS.".
    /// </summary>
    [Theory]
    [InlineData(1, -1, "S...")]
    [InlineData(-1, 0, ".SS.")]
    [InlineData(1, 0, "S..S")]
    [InlineData(0, -1, "SS..")]
    [InlineData(0, 1, "..SS")]
    [InlineData(-1, 1, "..S.")]
    public void TopCornersDarkenNextToSolidCellsAbove(int dx, int dz, string expected)
    {
        var chunk = ChunkWithBlock(SkyKey);
        chunk.map![C + dx, C + 1, C + dz] = stone;
        chunk.CMesh();

        Assert.Equal(expected, Pattern(FaceColors(chunk, CubeFace.Top, C, C, C)));
    }

    [Fact]
    public void TopFullyDarkensInARingOfBlocksAndIgnoresTheCellAbove()
    {
        var ring = ChunkWithBlock(SkyKey);
        for (var dx = -1; dx <= 1; dx++)
            for (var dz = -1; dz <= 1; dz++)
                if (dx != 0 || dz != 0) ring.map![C + dx, C + 1, C + dz] = stone;
        ring.CMesh();

        Assert.Equal("SSSS", Pattern(FaceColors(ring, CubeFace.Top, C, C, C)));
    }

    [Fact]
    public void BottomDarkensBesideTheBlockNotBelowIt()
    {
        var chunk = ChunkWithBlock(SkyKey);
        // The neighbour is on the block's own level, whereas the top face looks one level up. It
        // darkens the two corners on the +x side, the first and the last.
        chunk.map![C + 1, C, C] = stone;
        chunk.CMesh();

        Assert.Equal("S..S", Pattern(FaceColors(chunk, CubeFace.Bottom, C, C, C)));
    }

    [Fact]
    public void BeyondTheBorderOnlyTheSeedsTerrainShades()
    {
        // A block the player placed in the chunk above does not shade.
        var sky = TestChunks.Create(SkyKey, register: true);
        sky.shadowColors = Shadow;
        // In layer 15 the cells above the block belong to the next chunk, whose layer 0 is filled
        // below with a ring that would give "SSSS" inside one chunk.
        sky.map![C, 15, C] = stone;
        var above = TestChunks.Create(SkyKey + new Vector3(0, 16, 0), register: true);
        for (var x = 0; x < 16; x++)
            for (var z = 0; z < 16; z++)
                if (x != C || z != C) above.map![x, 0, z] = stone;
        sky.CMesh();
        Assert.Equal("....", Pattern(FaceColors(sky, CubeFace.Top, C, 15, C)));

        // Ground the player dug away above an underground chunk still does.
        var deep = TestChunks.Create(UndergroundKey, register: true);
        deep.shadowColors = Shadow;
        deep.map![C, 15, C] = stone;
        // This chunk gets no blocks, so the four dark corners can come only from the terrain the
        // seed gives at that height.
        TestChunks.Create(UndergroundKey + new Vector3(0, 16, 0), register: true);
        deep.CMesh();
        Assert.Equal("SSSS", Pattern(FaceColors(deep, CubeFace.Top, C, 15, C)));
    }

    private Chunk ChunkWithBlock(Vector3 key)
    {
        var chunk = TestChunks.Create(key);
        chunk.shadowColors = Shadow;
        chunk.map![C, C, C] = stone;
        return chunk;
    }

    /// <summary>
    /// Colours are compared exactly; a blend or a wrong colour becomes '?' and fails against any
    /// expected pattern.
    /// </summary>
    private string Pattern(IEnumerable<Color> colors) =>
        string.Concat(colors.Select(c => c == Shadow ? 'S' : c == stone.BlockColor ? '.' : '?'));

    /// <summary>The four colours of one face of the cube of a cell, found by the face's corners.</summary>
    private static IEnumerable<Color> FaceColors(Chunk chunk, CubeFace face, int x, int y, int z)
    {
        var corners = new List<Vector3>();
        CubeFaces.AppendVertices(face, x, y, z, corners);
        // Vertices come in fours, one quad each. The corners must match in order as well as place,
        // so the colours keep the order the patterns rely on; a face that was not drawn throws
        // instead of giving an empty result.
        for (var i = 0; i < chunk.MeshVertices.Count; i += 4)
        {
            if (chunk.MeshVertices.Skip(i).Take(4).SequenceEqual(corners)) return chunk.MeshColors.Skip(i).Take(4);
        }
        throw new Xunit.Sdk.XunitException($"no {face} face drawn for cell ({x}, {y}, {z})");
    }
}
