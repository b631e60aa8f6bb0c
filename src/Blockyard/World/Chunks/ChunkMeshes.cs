using Blockyard.Settings;
using Blockyard.World.Cells;
using Blockyard.World.Meshing;
using Blockyard.World.Terrain;

namespace Blockyard.World.Chunks;

/// <summary>
/// A chunk's two meshes: the solid one (drawn and collided with by the chunk itself) and the plants'
/// (on the chunk's plant child). A remake builds the lists, copies them into fresh meshes and gives the
/// lists back; meshes made elsewhere (on the workers) are shown the same way.
/// </summary>
internal static class ChunkMeshes
{
    // The six neighbours' cells of a build, per thread.
    [ThreadStatic] private static ChunkCells?[]? neighbourCells;

    /// <summary>Makes and shows the meshes, on the frame loop.</summary>
    public static void Remake(Chunk c)
    {
        var world = GameWorld.Current;
        Make(c, world.Terrain, world.Chuncks, world.MergeFaces, world.MeshesDrawn);
        Show(c);
    }

    /// <summary>
    /// Builds the chunk's mesh lists from its cells, its neighbours' in the world index and the seed's
    /// terrain around it, a quad for every face or merging like faces. The cells must exist.
    /// </summary>
    public static void Build(Chunk c, GameWorld world, bool mergeFaces = false) => Build(c, world.Terrain, world.Chuncks, mergeFaces);

    public static void Build(Chunk c, TerrainGenerator terrain, Dictionary<Vector3, Chunk> index, bool mergeFaces)
    {
        if (c.meshLists == ChunkMeshLists.None) c.meshLists = ChunkMeshLists.Rent();
        var neighbours = neighbourCells ??= new ChunkCells?[6];
        var steps = ChunkSurroundings.NeighbourSteps;
        for (var i = 0; i < steps.Length; i++)
        {
            var key = c.pos + new Vector3(steps[i].X * Chunk.Width, steps[i].Y * Chunk.Height, steps[i].Z * Chunk.Width);
            neighbours[i] = index.TryGetValue(key, out var neighbour) ? neighbour.Cells : null;
        }
        ChunkMeshing.Build(c.Cells!, c.PrepareBorderTerrain(terrain), neighbours, c.meshLists, c.TextureOffset, c.shadowColors, mergeFaces);
        // Nothing of another chunk stays with the thread.
        Array.Clear(neighbours);
    }

    /// <summary>
    /// Builds the lists and copies them into fresh meshes, not shown yet; meshes that are never
    /// <paramref name="drawn"/> get only what collisions and rays need. Safe on a worker for a chunk whose
    /// meshes nothing else uses meanwhile and whose cells, and its neighbours', stay as they are.
    /// </summary>
    public static void Make(Chunk c, TerrainGenerator terrain, Dictionary<Vector3, Chunk> index, bool mergeFaces, bool drawn)
    {
        Build(c, terrain, index, mergeFaces);
        c.passages = FacePassages.Of(c.Cells!);
        Replace(ref c.mesh);
        Replace(ref c.meshNoColl);
        Upload(c, drawn);
    }

    /// <summary>Shows the made meshes: drawn, collided with, the plants on their child. Frame loop only.</summary>
    public static void Show(Chunk c)
    {
        ShowSolidMesh(c);
        SetUpPlantChild(c);
        GameWorld.Current.NoteChunkChange();
    }

    /// <summary>The meshes hold copies of the lists now: they go back for the next build.</summary>
    public static void GiveBackLists(Chunk c)
    {
        ChunkMeshLists.Return(c.meshLists);
        c.meshLists = ChunkMeshLists.None;
    }

    private static void Replace(ref Mesh? target)
    {
        target?.Release();
        target = new Mesh();
    }

    private static void Upload(Chunk c, bool drawn)
    {
        var lists = c.meshLists;
        var mesh = c.mesh!;
        var plants = c.meshNoColl!;
        mesh.SetVertices(lists.Vertices);
        mesh.SetTriangles(lists.Triangles);
        plants.SetVertices(lists.PlantVertices);
        plants.SetTriangles(lists.PlantTriangles);
        // Without a window the colours, texture coordinates and normals would be copies nothing reads: two
        // thirds of every mesh.
        if (drawn)
        {
            mesh.SetColors(lists.Colors);
            mesh.SetUvs(lists.Uvs);
            mesh.SetTileOrigins(lists.TileOrigins);
            if (lists.FacesGrouped) SetFacingGroups(mesh, lists.IndicesPerFace);
            plants.SetColors(lists.PlantColors);
            plants.RecalculateNormals();
            plants.SetUvs(lists.PlantUvs);
        }
        GiveBackLists(c);
    }

    // The window leaves out the directions that face away from the eye.
    private static void SetFacingGroups(Mesh mesh, int[] indicesPerFace)
    {
        Span<FacingGroup> groups = stackalloc FacingGroup[indicesPerFace.Length];
        foreach (var face in CubeFaces.All) groups[(int)face] = new FacingGroup(CubeFaces.Normal(face), indicesPerFace[(int)face]);
        mesh.SetFacingGroups(groups);
    }

    private static void ShowSolidMesh(Chunk c)
    {
        var collider = c.GetComponent<MeshCollider>();
        if (collider != null) collider.SharedMesh = c.mesh;
        var filter = c.GetComponent<MeshFilter>();
        if (filter != null) filter.Mesh = c.mesh;
    }

    private static void SetUpPlantChild(Chunk c)
    {
        var child = c.MeshNoColl!;
        var renderer = child.GetOrAddComponent<MeshRenderer>();
        var filter = child.GetOrAddComponent<MeshFilter>();
        var collider = child.GetOrAddComponent<MeshCollider>();
        filter.Mesh = c.meshNoColl;
        collider.SharedMesh = c.meshNoColl;
        renderer.Material = GameWorld.Current.GrassMat;
        renderer.Batched = !GameRun.Current.PlainMeshes;
        child.Layer = Layers.Plants;
        Layers.SwitchOffCollisions();
    }
}
