using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.World;
using Blockyard.World.Cells;
using Blockyard.World.Chunks;
using Blockyard.World.Meshing;

namespace Blockyard.Tests.World.Meshing;

/// <summary>
/// Merged faces against the quad-per-face build: every face the plain build draws lies in exactly one
/// merged quad, nothing else does, and at each of the face's corners the merged quad gives the same colour
/// and the same place in the same tile.
/// </summary>
public class MergedFacesTests
{
    private const float Tile = CubeFaces.TileSize;
    private static readonly Vector3 SkyKey = new(0, 320, 0);
    private static readonly Color Shadow = new(0.5f, 0.5f, 0.6f, 1f);

    private readonly Block stone, dirt, grass;

    public MergedFacesTests()
    {
        TestGame.Start();
        stone = Block.GetBlock("Stone");
        dirt = Block.GetBlock("Dirt");
        grass = Block.GetBlock("Grass");
    }

    [Theory]
    [InlineData("flat ground")]
    [InlineData("stairs")]
    [InlineData("checkerboard")]
    [InlineData("one cube")]
    [InlineData("a hole")]
    [InlineData("scattered blocks")]
    public void MergedQuadsCoverExactlyTheFacesOfThePlainBuild(string shape)
    {
        var chunk = TestChunks.Create(SkyKey, register: true);
        chunk.shadowColors = Shadow;
        Fill(chunk.map!, shape);

        ChunkMeshes.Build(chunk, GameWorld.Current, mergeFaces: false);
        var plain = Quads(chunk);
        ChunkMeshes.Build(chunk, GameWorld.Current, mergeFaces: true);
        var merged = Quads(chunk);

        Assert.NotEmpty(plain);
        Assert.Equal(plain.Count, merged.Sum(q => q.Area));
        Assert.All(merged, q => Assert.Equal(1f, q.Normal.Length(), 3));
        foreach (var face in plain)
        {
            var holders = merged.Where(q => q.Holds(face)).ToList();
            var quad = Assert.Single(holders);
            Assert.Equal(face.TileOrigin, quad.TileOrigin);
            var offset = quad.TileSteps(face.Corners[0]) - face.TileSteps(face.Corners[0]);
            AssertNear(new Vector2(MathF.Round(offset.X), MathF.Round(offset.Y)), offset);
            offset = new Vector2(MathF.Round(offset.X), MathF.Round(offset.Y));
            for (var k = 0; k < 4; k++)
            {
                Assert.Equal(face.Colors[k], quad.ColorAt(face.Corners[k]));
                AssertNear(face.TileSteps(face.Corners[k]) + offset, quad.TileSteps(face.Corners[k]));
            }
        }
        if (shape == "flat ground") Assert.Single(merged, q => q.Normal == Vector3.UnitY);
        if (shape is "checkerboard" or "one cube") Assert.Equal(plain.Count, merged.Count);
    }

    // The window finds the faces an eye inside a chunk can see by a binary search over each direction's planes,
    // and draws the near faces before those they hide when the planes come nearest the eye that sees them first.
    [Theory]
    [InlineData("stairs")]
    [InlineData("checkerboard")]
    [InlineData("a hole")]
    [InlineData("scattered blocks")]
    public void EachDirectionsQuadsComePlaneByPlaneNearestTheEyeFirst(string shape)
    {
        var chunk = TestChunks.Create(SkyKey, register: true);
        Fill(chunk.map!, shape);

        ChunkMeshes.Build(chunk, GameWorld.Current, mergeFaces: true);

        var lists = chunk.meshLists;
        Assert.True(lists.FacesGrouped);
        var first = 0;
        foreach (var face in CubeFaces.All)
        {
            // How far each quad's plane lies along the way it looks: an eye that sees it stands farther out.
            var normal = CubeFaces.Normal(face);
            var planes = new List<float>();
            for (var i = first; i < first + lists.IndicesPerFace[(int)face]; i += CubeFaces.IndexCount)
                planes.Add(Vector3.Dot(chunk.MeshVertices[chunk.MeshTriangles[i]], normal));
            Assert.Equal(planes.OrderDescending(), planes);
            first += lists.IndicesPerFace[(int)face];
        }
        Assert.Equal(chunk.MeshTriangles.Count, first);
    }

    [Fact]
    public void ALoneFaceIsWrittenAsThePlainBuildWritesIt()
    {
        var chunk = TestChunks.Create(SkyKey);
        chunk.shadowColors = Shadow;
        Fill(chunk.map!, "one cube");
        ChunkMeshes.Build(chunk, GameWorld.Current, mergeFaces: false);
        object[] plain = [chunk.MeshVertices.ToArray(), chunk.MeshTriangles.ToArray(), chunk.MeshUvs.ToArray(), chunk.MeshColors.ToArray()];
        ChunkMeshes.Build(chunk, GameWorld.Current, mergeFaces: true);

        Assert.Equal(plain, [chunk.MeshVertices.ToArray(), chunk.MeshTriangles.ToArray(), chunk.MeshUvs.ToArray(), chunk.MeshColors.ToArray()]);
    }

    public static TheoryData<int, int, int, bool> PlantsAcrossTheBorder()
    {
        var data = new TheoryData<int, int, int, bool>();
        foreach (var (dx, dy, dz) in new[] { (-1, 0, 0), (1, 0, 0), (0, -1, 0), (0, 1, 0), (0, 0, -1), (0, 0, 1) })
        {
            data.Add(dx, dy, dz, false);
            data.Add(dx, dy, dz, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PlantsAcrossTheBorder))]
    public void APlantInTheNeighboursBorderLayerLeavesTheFaceBehindItDrawn(int dx, int dy, int dz, bool mergeFaces)
    {
        int Edge(int d, int mid) => d < 0 ? 0 : d > 0 ? 15 : mid;
        var (x, y, z) = (Edge(dx, 7), Edge(dy, 6), Edge(dz, 9));
        var chunk = TestChunks.Create(SkyKey, register: true);
        chunk.map![x, y, z] = stone;
        var next = TestChunks.Create(SkyKey + new Vector3(dx, dy, dz) * Chunk.Width, register: true);
        for (var a = 0; a < 16; a++)
            for (var b = 0; b < 16; b++)
            {
                // The neighbour's whole border layer is solid but for the plant in front of the block.
                var (nx, ny, nz) = dx != 0 ? (dx < 0 ? 15 : 0, a, b) : dy != 0 ? (a, dy < 0 ? 15 : 0, b) : (a, b, dz < 0 ? 15 : 0);
                next.map![nx, ny, nz] = stone;
            }
        next.map![x - dx * 15, y - dy * 15, z - dz * 15] = Block.GetBlock("TallGrass");

        ChunkMeshes.Build(chunk, GameWorld.Current, mergeFaces);

        var quads = Quads(chunk);
        Assert.Equal(6, quads.Count);
        Assert.Contains(quads, q => q.Normal == new Vector3(dx, dy, dz));
    }

    private void Fill(ChunkCells map, string shape)
    {
        for (var x = 0; x < 16; x++)
            for (var y = 0; y < 16; y++)
                for (var z = 0; z < 16; z++)
                {
                    map[x, y, z] = shape switch
                    {
                        "flat ground" => y < 3 ? stone : null,
                        // Steps rising along x, in bands of two blocks along z.
                        "stairs" => y <= x / 2 ? (z / 4 % 2 == 0 ? dirt : grass) : null,
                        "checkerboard" => (x + y + z) % 2 == 0 ? stone : null,
                        "one cube" => (x, y, z) == (8, 8, 8) ? stone : null,
                        // Ground with a one-cell hole and a pit two by three beside it.
                        "a hole" => y < 4 && !((x, z) == (4, 4) && y == 3) && !(x is >= 8 and <= 9 && z is >= 6 and <= 8 && y >= 2) ? stone : null,
                        // Three kinds strewn over two fifths of the cells: lone faces beside runs of like and unlike ones.
                        "scattered blocks" => ((uint)(x * 73856093 ^ y * 19349663 ^ z * 83492791) % 5) switch { 0 => stone, 1 => dirt, 2 => grass, _ => null },
                        _ => throw new ArgumentException(shape),
                    };
                }
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static List<Quad> Quads(Chunk c)
    {
        var quads = new List<Quad>();
        for (var i = 0; i < c.MeshVertices.Count; i += 4)
        {
            // The first triangle of a quad turns its front outward.
            var (a, b, d) = (c.MeshVertices[c.MeshTriangles[i / 4 * 6]], c.MeshVertices[c.MeshTriangles[i / 4 * 6 + 1]], c.MeshVertices[c.MeshTriangles[i / 4 * 6 + 2]]);
            quads.Add(new Quad(Vector3.Normalize(Vector3.Cross(b - a, d - a)),
                [c.MeshVertices[i], c.MeshVertices[i + 1], c.MeshVertices[i + 2], c.MeshVertices[i + 3]],
                [c.MeshColors[i], c.MeshColors[i + 1], c.MeshColors[i + 2], c.MeshColors[i + 3]],
                [c.MeshUvs[i], c.MeshUvs[i + 1], c.MeshUvs[i + 2], c.MeshUvs[i + 3]],
                c.meshLists.TileOrigins[i]));
        }
        return quads;
    }

    /// <summary>A quad as its corners, colours, texture coordinates and tile give it.</summary>
    private sealed record Quad(Vector3 Normal, Vector3[] Corners, Color[] Colors, Vector2[] Uvs, Vector2 TileOrigin)
    {
        private Vector3 U => Corners[1] - Corners[0];
        private Vector3 V => Corners[2] - Corners[1];

        public int Area => (int)MathF.Round(U.Length() * V.Length());

        private (float S, float T) Along(Vector3 p) => (Vector3.Dot(p - Corners[0], U) / U.LengthSquared(), Vector3.Dot(p - Corners[1], V) / V.LengthSquared());

        public bool Holds(Quad face)
        {
            var centre = (face.Corners[0] + face.Corners[2]) / 2;
            var (s, t) = Along(centre);
            var inPlane = MathF.Abs(Vector3.Dot(centre - Corners[0], Normal)) < 1e-4f;
            return inPlane && s is > 0 and < 1 && t is > 0 and < 1 && Vector3.Dot(Normal, face.Normal) > 0.99f;
        }

        public Color ColorAt(Vector3 p)
        {
            var (s, t) = Along(p);
            var low = Mix(Colors[0], Colors[1], s);
            var high = Mix(Colors[3], Colors[2], s);
            var c = Mix(low, high, t);
            return new Color(Round(c.R), Round(c.G), Round(c.B), Round(c.A));
        }

        // Tiles from the tile's corner, at a point of the quad.
        public Vector2 TileSteps(Vector3 p)
        {
            var (s, t) = Along(p);
            var low = Vector2.Lerp(Uvs[0], Uvs[1], s);
            var high = Vector2.Lerp(Uvs[3], Uvs[2], s);
            return (Vector2.Lerp(low, high, t) - TileOrigin) / Tile;
        }

        private static Color Mix(Color a, Color b, float f) =>
            new(a.R + (b.R - a.R) * f, a.G + (b.G - a.G) * f, a.B + (b.B - a.B) * f, a.A + (b.A - a.A) * f);

        private static float Round(float v) => MathF.Round(v * 1e4f) / 1e4f;
    }
}
