using System.Collections;

namespace Blockyard.World.Chunks;

/// <summary>
/// A chunk's place in the world: it joins the world index before its first frame and asks for its cells,
/// links its neighbours while the player is near, and leaves once the player is far and its file holds its
/// cells.
/// </summary>
internal static class ChunkRegistration
{
    /// <summary>Registration, before the chunk's first frame: the chunk joins the world index and asks for its cells.</summary>
    public static void Register(Chunk c)
    {
        c.MeshNoColl = new SceneObject(Chunk.PlantChildName);
        c.MeshNoColl.SetParent(c.SceneObject);
        c.MeshNoColl.LocalPosition = Vector3.Zero;
        c.pos = c.SceneObject.Position;
        if (Chunk.Chuncks.ContainsKey(c.pos))
        {
            c.SceneObject.Destroy();
            return;
        }
        Chunk.Chuncks.Add(c.pos, c);
        GameWorld.Current.NoteChunkChange();
        ChunkLinks.Arrived(c, Chunk.Chuncks);
        c.StartFunction();
    }

    public static void Frame(Chunk c)
    {
        if (c.Player == null || c.Player.IsDestroyed) c.Player = SceneObject.FindWithTag("Player");
        var world = GameWorld.Current;

        if (ShouldUnload(c, world)) Unload(c);

        if (world.SpawningChunks) return;
        if (c.Player == null || ChunkLinks.AllLinked(c)) return;
        ChunkLinks.LinkAroundOnce(c, c.Player.Position, world.ViewRange);
    }

    /// <summary>
    /// A chunk torn down (unloaded, or with its scene) leaves the world index; a job for it is dropped. It
    /// lets go of its neighbours and its meshes.
    /// </summary>
    public static void Leave(Chunk c)
    {
        LeaveIndex(c);
        ChunkLinks.LetGo(c, Chunk.Chuncks);
        c.mesh?.Release();
        c.meshNoColl?.Release();
    }

    /// <summary>
    /// Clones the chunk template at a key, holding back neighbour linking until the next frame. It belongs
    /// to no chunk; host it on an object that outlives chunks, such as the player.
    /// </summary>
    public static IEnumerator SpawnChunk(Vector3 pos)
    {
        Chunk.SpawningChunks = true;
        try
        {
            SceneObject.Instantiate(GameWorld.Current.ChunkTemplate!, pos);
        }
        catch
        {
            Chunk.SpawningChunks = false;
            throw;
        }
        yield return FrameWait.NextFrame;
        Chunk.SpawningChunks = false;
    }

    private static bool ShouldUnload(Chunk c, GameWorld world)
    {
        var streamed = world.Streamed;
        // A chunk of the streamed cube stays, or the streaming would clone it again at once and read its file
        // back. Nearly every chunk is in it: asked first, that spares the rest of the question.
        if (c.Player == null || streamed.Contains(c.pos)) return false;
        if (c.ready && Vector3.Distance(c.SceneObject.Position, c.Player.Position) > world.ViewRange + Chunk.UnloadMargin) return true;
        return streamed.IsFarOutside(c.SceneObject.Position);
    }

    // A chunk whose file is behind its cells stays, its write handed to the workers, until the file holds them.
    private static void Unload(Chunk c)
    {
        if (c.generatedMap && !c.IsSaved)
        {
            ChunkFiles.QueueWrite(c);
            return;
        }
        // The scene object goes at the end of the frame; the key is free at once.
        LeaveIndex(c);
        Chunk.UnloadedCount++;
        c.SceneObject.Destroy();
    }

    // The chunk leaves the world index (unless another holds its key) and a job for it is dropped.
    private static void LeaveIndex(Chunk c)
    {
        Volatile.Write(ref c.unloaded, 1);
        var world = GameWorld.Current;
        if (!world.Chuncks.TryGetValue(c.pos, out var registered) || registered != c) return;
        world.Chuncks.Remove(c.pos);
        world.NoteChunkChange();
        world.ChunkLeft?.Invoke(c.pos);
    }
}
