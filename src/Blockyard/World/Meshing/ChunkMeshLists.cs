namespace Blockyard.World.Meshing;

/// <summary>
/// The eight lists one chunk mesh build fills. A chunk borrows a set for its build and gives it back once
/// its meshes hold copies, so a thousand loaded chunks do not each keep lists as long as their meshes.
/// Sets come from one pool for every thread; each set is used by one build at a time.
/// </summary>
internal sealed class ChunkMeshLists
{
    // A new set has room for the faces of most surface chunks, so a build seldom grows its lists: growing
    // copies them, and a world's first meshings, made side by side, would each grow them several times.
    private const int FirstVertexRoom = 2048;

    private static readonly Stack<ChunkMeshLists> Pool = new();

    /// <summary>What a chunk that holds no set shows: always empty, never written.</summary>
    public static readonly ChunkMeshLists None = new(0);

    public readonly List<Vector3> Vertices;
    public readonly List<int> Triangles;
    public readonly List<Vector2> Uvs;
    public readonly List<Color> Colors;
    public readonly List<Vector2> TileOrigins;

    /// <summary>Whether the solid triangles come face direction by face direction, and how many indices each took.</summary>
    public bool FacesGrouped;
    public readonly int[] IndicesPerFace = new int[6];
    public readonly List<Vector3> PlantVertices = new();
    public readonly List<int> PlantTriangles = new();
    public readonly List<Vector2> PlantUvs = new();
    public readonly List<Color> PlantColors = new();

    public static ChunkMeshLists Rent()
    {
        lock (Pool)
        {
            if (Pool.Count > 0) return Pool.Pop();
        }
        return new ChunkMeshLists(FirstVertexRoom);
    }

    private ChunkMeshLists(int vertexRoom)
    {
        Vertices = new List<Vector3>(vertexRoom);
        Triangles = new List<int>(vertexRoom / CubeFaces.VertexCount * CubeFaces.IndexCount);
        Uvs = new List<Vector2>(vertexRoom);
        Colors = new List<Color>(vertexRoom);
        TileOrigins = new List<Vector2>(vertexRoom);
    }

    public static void Return(ChunkMeshLists lists)
    {
        if (lists == None) return;
        lock (Pool) Pool.Push(lists);
    }
}
