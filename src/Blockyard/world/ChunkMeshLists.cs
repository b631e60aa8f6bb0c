namespace Blockyard.World;

/// <summary>
/// The eight lists one chunk mesh build fills. A chunk borrows a set for its build and gives it back once
/// its meshes hold copies, so a thousand loaded chunks do not each keep lists as long as their meshes.
/// Sets come from one pool for every thread; each set is used by one build at a time.
/// </summary>
internal sealed class ChunkMeshLists
{
    private static readonly Stack<ChunkMeshLists> Pool = new();

    /// <summary>What a chunk that holds no set shows: always empty, never written.</summary>
    public static readonly ChunkMeshLists None = new();

    public readonly List<Vector3> Vertices = new();
    public readonly List<int> Triangles = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color> Colors = new();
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
        return new ChunkMeshLists();
    }

    public static void Return(ChunkMeshLists lists)
    {
        if (lists == None) return;
        lock (Pool) Pool.Push(lists);
    }
}
