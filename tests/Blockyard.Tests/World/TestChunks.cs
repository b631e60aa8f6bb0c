using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.World.Chunks;

namespace Blockyard.Tests.World;

/// <summary>Chunks set up the way the lifecycle leaves them, without running any frames.</summary>
internal static class TestChunks
{
    /// <summary>A chunk at a key with an empty grid; registered in the world index when asked.</summary>
    public static Chunk Create(Vector3 key, bool register = false)
    {
        var host = new SceneObject("chunk " + key) { Position = key };
        var chunk = host.AddComponent<Chunk>();
        chunk.pos = key;
        chunk.map = new Block?[Chunk.Width, Chunk.Height, Chunk.Width];
        if (register) Chunk.Chuncks[key] = chunk;
        return chunk;
    }

    /// <summary>A generated chunk, registered in the world index.</summary>
    public static Chunk Generate(Vector3 key)
    {
        var chunk = Create(key, register: true);
        chunk.CMap();
        return chunk;
    }
}
