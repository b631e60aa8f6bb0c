using Blockyard.World.Chunks;

namespace Blockyard.World.Streaming;

/// <summary>
/// The cube of chunk keys the last streaming pass around the player covered, and whether a chunk stood at
/// every key of it. Chunks far outside it unload; the pipeline drops jobs that left it.
/// </summary>
public sealed class StreamedCube
{
    private static readonly Vector3 OneChunk = new(Chunk.Width, Chunk.Height, Chunk.Width);

    /// <summary>Keys of the lowest and highest chunks of the cube.</summary>
    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }

    /// <summary>Whether a streaming pass has run in this world.</summary>
    public bool HasStreamed { get; private set; }

    /// <summary>Whether the last streaming pass found a chunk at every key of the cube.</summary>
    public bool Filled { get; set; }

    public void Cover(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
        HasStreamed = true;
    }

    /// <summary>Whether the last streaming pass covered a chunk key.</summary>
    public bool Contains(Vector3 key) => HasStreamed
        && key.X >= Min.X && key.Y >= Min.Y && key.Z >= Min.Z
        && key.X <= Max.X && key.Y <= Max.Y && key.Z <= Max.Z;

    /// <summary>
    /// Whether a chunk key lies more than one chunk outside the cube. Such a chunk goes even if it never got
    /// all its neighbours, so walking away leaves no trail of chunks behind.
    /// </summary>
    public bool IsFarOutside(Vector3 key) => HasStreamed && IsFarOutside(key, Min, Max);

    /// <summary>Whether a chunk key lies more than one chunk outside the cube of keys from min to max.</summary>
    public static bool IsFarOutside(Vector3 key, Vector3 min, Vector3 max)
    {
        var lowest = min - OneChunk;
        var highest = max + OneChunk;
        return key.X < lowest.X || key.Y < lowest.Y || key.Z < lowest.Z
            || key.X > highest.X || key.Y > highest.Y || key.Z > highest.Z;
    }
}
