/*
 * Builds a chunk's solid faces and its plants into two separate sets of parallel lists. Build
 * makes one BuildAll pass: a filled cell either becomes a plant, or FaceSeen is asked about its
 * six neighbours and each visible side goes to AddFace with colours from Wall or Floor. Both
 * shading methods rely on LightPasses. Since the lists are compared by position, the order of
 * loops, faces and corners is part of the result.
 */
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.World.Cells;
using Blockyard.World.Chunks;

namespace Blockyard.Tests.World.Meshing;

/// <summary>
/// The chunk mesh built the plain way, one cell and one question at a time: faces look into neighbour
/// chunks through the world index, and shading beyond the border asks the terrain rule for each cell.
/// The game's builder must give the same lists, entry for entry.
/// </summary>
internal sealed class ReferenceChunkMesh
{
    /// <summary>
    /// Tile uses this both as the step from one tile to the next and as a tile's size, about 1/24
    /// of the texture each way.
    /// </summary>
    private const float TextureOffset = 0.041666668f;

    private readonly Chunk chunk;
    private readonly ChunkCells map;

    public readonly List<Vector3> Vertices = new();
    public readonly List<int> Triangles = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color> Colors = new();
    public readonly List<Vector3> PlantVertices = new();
    public readonly List<int> PlantTriangles = new();
    public readonly List<Vector2> PlantUvs = new();
    public readonly List<Color> PlantColors = new();

    private ReferenceChunkMesh(Chunk chunk)
    {
        this.chunk = chunk;
        // The chunk must already have its cells when Build is called; a null map would only fail
        // later, at the first lookup.
        map = chunk.map!;
    }

    public static ReferenceChunkMesh Build(Chunk chunk)
    {
        var mesh = new ReferenceChunkMesh(chunk);
        mesh.BuildAll();
        return mesh;
    }

    private void BuildAll()
    {
        // y runs fastest, then x, then z. Another nesting would give the same faces in a different
        // order.
        for (var z = 0; z < 16; z++)
        for (var x = 0; x < 16; x++)
        for (var y = 0; y < 16; y++)
        {
            var b = map[x, y, z];
            if (b is null) continue;
            if (!b.IsCollider)
            {
                AddPlant(x, y, z, b);
                continue;
            }
            // A cell reaches back along x but forward along y and z: cell (5, 3, 7) fills x 4 to
            // 5, y 3 to 4 and z 7 to 8. Opposite sides use reversed index orders, so all six faces
            // wind the same way when seen from outside.
            if (FaceSeen(x, y, z + 1)) AddFace([2, 1, 0, 3, 2, 0], Side(b), Wall(b, x, y, z + 1), [(x, y, z + 1), (x - 1, y, z + 1), (x - 1, y + 1, z + 1), (x, y + 1, z + 1)]);
            if (FaceSeen(x, y, z - 1)) AddFace([0, 1, 2, 0, 2, 3], Side(b), Wall(b, x, y, z - 1), [(x, y, z), (x - 1, y, z), (x - 1, y + 1, z), (x, y + 1, z)]);
            if (FaceSeen(x, y + 1, z)) AddFace([0, 1, 2, 0, 2, 3], (b.TextureX, b.TextureY), Floor(b, x, y, z), [(x, y + 1, z), (x - 1, y + 1, z), (x - 1, y + 1, z + 1), (x, y + 1, z + 1)]);
            // Passing y - 1 makes Floor look at layer y, so the underside is shaded by the cells
            // beside this block.
            if (FaceSeen(x, y - 1, z)) AddFace([2, 1, 0, 3, 2, 0], (b.TextureXBottom, b.TextureYBottom), Floor(b, x, y - 1, z), [(x, y, z), (x - 1, y, z), (x - 1, y, z + 1), (x, y, z + 1)]);
            if (FaceSeen(x + 1, y, z)) AddFace([0, 2, 1, 3, 2, 0], Side(b), Wall(b, x + 1, y, z), [(x, y, z), (x, y, z + 1), (x, y + 1, z + 1), (x, y + 1, z)]);
            if (FaceSeen(x - 1, y, z)) AddFace([1, 2, 0, 0, 2, 3], Side(b), Wall(b, x - 1, y, z), [(x - 1, y, z), (x - 1, y, z + 1), (x - 1, y + 1, z + 1), (x - 1, y + 1, z)]);
        }
    }

    private static (int, int) Side(Block b) => (b.TextureXSide, b.TextureYSide);

    private void AddFace(int[] indices, (int Column, int Row) tile, Color[] colors, (int X, int Y, int Z)[] corners)
    {
        // Taken before the four corners are appended, so the indices point at this face's own
        // vertices.
        var n = Vertices.Count;
        foreach (var i in indices) Triangles.Add(n + i);
        Uvs.AddRange(Tile(tile.Column, tile.Row));
        Colors.AddRange(colors);
        foreach (var (x, y, z) in corners) Vertices.Add(new Vector3(x, y, z));
    }

    private void AddPlant(int x, int y, int z, Block b)
    {
        var n = PlantVertices.Count;
        // Two upright quads cross on the cell's diagonals, vertices 0 to 3 and 4 to 7. Each is
        // listed in both windings, so 8 vertices give 8 triangles and the plant shows from either
        // side.
        foreach (var i in new[] { 1, 2, 0, 0, 2, 3, 0, 2, 1, 3, 2, 0, 4, 6, 5, 7, 6, 4, 5, 6, 4, 4, 6, 7 }) PlantTriangles.Add(n + i);
        PlantUvs.AddRange(Tile(b.TextureXSide, b.TextureYSide));
        PlantUvs.AddRange(Tile(b.TextureXSide, b.TextureYSide));
        for (var k = 0; k < 8; k++) PlantColors.Add(b.BlockColor);
        PlantVertices.AddRange([
            new(x - 1, y, z), new(x, y, z + 1), new(x, y + 1, z + 1), new(x - 1, y + 1, z),
            new(x, y, z), new(x - 1, y, z + 1), new(x - 1, y + 1, z + 1), new(x, y + 1, z),
        ]);
    }

    private static Vector2[] Tile(int c, int r)
    {
        float left = TextureOffset * c, bottom = TextureOffset * r;
        // Lower left, lower right, upper right, upper left: the first two match a wall's lower
        // corners. Tile(2, 1) starts at about (0.083, 0.042).
        return [new(left, bottom), new(TextureOffset + left, bottom), new(TextureOffset + left, TextureOffset + bottom), new(left, TextureOffset + bottom)];
    }

    /// <summary>A wall's lower edge darkens when the open cell n in front of it stands on solid ground.</summary>
    private Color[] Wall(Block b, int nx, int ny, int nz)
    {
        Color[] colors = [b.BlockColor, b.BlockColor, b.BlockColor, b.BlockColor];
        // Corners 0 and 1 are the lower edge in all four wall calls. For the +x side of cell (5,
        // 3, 7) the open cell is (6, 3, 7), and a solid (6, 2, 7) darkens the edge.
        if (!LightPasses(nx, ny - 1, nz) && LightPasses(nx, ny, nz)) colors[0] = colors[1] = chunk.shadowColors;
        return colors;
    }

    /// <summary>A floor's corner darkens next to any solid one of the three cells of the layer above around it.</summary>
    private Color[] Floor(Block b, int x, int y, int z)
    {
        Color[] colors = [b.BlockColor, b.BlockColor, b.BlockColor, b.BlockColor];
        var l = y + 1;
        void ShadeIfSolid(int cx, int cz, params int[] vertices)
        {
            if (LightPasses(cx, l, cz)) return;
            foreach (var v in vertices) colors[v] = chunk.shadowColors;
        }
        // Corners 0 to 3 lie at (x, z), (x - 1, z), (x - 1, z + 1) and (x, z + 1). A side
        // neighbour touches two of them and a diagonal one touches one; shading a corner twice
        // changes nothing.
        ShadeIfSolid(x - 1, z, 2, 1);
        ShadeIfSolid(x + 1, z, 0, 3);
        ShadeIfSolid(x, z - 1, 1, 0);
        ShadeIfSolid(x, z + 1, 2, 3);
        ShadeIfSolid(x + 1, z + 1, 3);
        ShadeIfSolid(x - 1, z - 1, 1);
        ShadeIfSolid(x - 1, z + 1, 2);
        ShadeIfSolid(x + 1, z - 1, 0);
        return colors;
    }

    private static bool Inside(int x, int y, int z) => x is >= 0 and < 16 && y is >= 0 and < 16 && z is >= 0 and < 16;

    private bool FaceSeen(int x, int y, int z)
    {
        if (Inside(x, y, z)) return map[x, y, z] is not { IsCollider: true };
        var w = chunk.pos + new Vector3(x, y, z);
        var other = Chunk.GetChunk(w);
        // A neighbour that is absent or has no cells yet hides the face, so no wall is built
        // towards it.
        if (other?.map is null) return false;
        // With chunks at x 0 and 16, a lookup at x = 16 from the first becomes local x = 0 in the
        // second.
        var local = w - other.pos;
        return other.map[(int)local.X, (int)local.Y, (int)local.Z] is not { IsCollider: true };
    }

    private bool LightPasses(int x, int y, int z)
    {
        // Transparent blocks let light through only inside the chunk; beyond the border any block
        // the terrain rule gives stops it.
        if (Inside(x, y, z)) return map[x, y, z] is null or { Transparent: true };
        return chunk.GetTheoreticalBlock(chunk.pos + new Vector3(x, y, z)) is null;
    }
}
