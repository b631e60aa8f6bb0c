using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Player;
using Blockyard.Tests.World;
using Blockyard.World;
using Blockyard.World.Chunks;

namespace Blockyard.Tests.Player;

/// <summary>
/// Registered chunks with cells and chunk files, as the lifecycle leaves them, for edits and aiming.
/// Rebuilds are seen as a chunk's mesh being replaced.
/// </summary>
internal sealed class EditWorld : IDisposable
{
    private readonly LifecycleWorld world = new();
    private readonly Dictionary<Chunk, Mesh?> meshesBefore = new();

    // The game scene has broken blocks sound and drop pickups; this world has no game scene.
    public EditWorld() => GameWorld.Current.BlockBroken = BlockBreaking.Broke;

    public GameEngine Engine => world.Engine;
    public SceneObject Player => world.Player;

    public static Block Dirt => BlockList.GetBlock("Dirt")!;
    public static Block Stone => BlockList.GetBlock("Stone")!;
    public static Block Log => BlockList.GetBlock("Log")!;

    /// <summary>Chunks at the keys, registered, with empty cells and files, their meshes built once.</summary>
    public Chunk[] AddChunks(params Vector3[] keys)
    {
        var chunks = keys.Select(k => world.CloneWithCells(k)).ToArray();
        world.Step();
        foreach (var c in chunks) GameWorld.Current.Store.StoreGenerated(c.Cells!);
        return chunks;
    }

    /// <summary>Builds the meshes (and colliders) of the chunks now, as a finished rebuild does.</summary>
    public void Mesh(params Chunk[] chunks)
    {
        foreach (var c in chunks) c.StartTask(c.RecalculateMesh());
        Chunk.Blockworking = false;
    }

    public void Step() => world.Step();

    public string[] FileLines(Chunk c) => File.ReadAllLines(GameWorld.Current.Store.FileOf(c.pos));

    /// <summary>Remembers every chunk's current mesh, to tell afterwards which were rebuilt.</summary>
    public void MarkMeshes()
    {
        meshesBefore.Clear();
        foreach (var c in Chunk.Chuncks.Values) meshesBefore[c] = c.GetComponent<MeshFilter>()!.Mesh;
    }

    public bool WasRebuilt(Chunk c) => !ReferenceEquals(meshesBefore[c], c.GetComponent<MeshFilter>()!.Mesh);

    public List<CubeDropGenerator> Pickups() => Engine.FindComponents<CubeDropGenerator>().ToList();

    public void Dispose() => world.Dispose();
}
