using Blockyard.World.Chunks;

namespace Blockyard.World.Streaming;

/// <summary>
/// Where the world's chunk work should go next, as the frame loop last saw the player: the chunk the
/// player is in, where the player will be shortly, and the cube of keys the streaming pass covers. The
/// workers order their jobs by it; a job outside the cube is no longer wanted.
/// </summary>
public readonly record struct StreamingFocus(Vector3 PlayerKey, Vector3 Predicted, Vector3 CubeMin, Vector3 CubeMax, bool HasCube)
{
    /// <summary>How far ahead of the player the work aims, in seconds of the player's velocity.</summary>
    public const float LookAheadSeconds = 0.5f;

    /// <summary>No player yet: work goes nearest to the origin and nothing is out of range.</summary>
    public static readonly StreamingFocus None = new(Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, false);

    public static StreamingFocus Of(Vector3 position, Vector3 velocity, Vector3 cubeMin, Vector3 cubeMax) =>
        new(Chunk.Key(position), position + velocity * LookAheadSeconds, cubeMin, cubeMax, true);

    /// <summary>Whether a key is the player's chunk or one of its 26 neighbours.</summary>
    public bool IsAroundPlayer(Vector3 key)
    {
        var d = Vector3.Abs(key - PlayerKey);
        return d.X <= Chunk.Width && d.Y <= Chunk.Height && d.Z <= Chunk.Width;
    }

    /// <summary>
    /// The order of work, smallest first: the chunks around the player before all others, then by the
    /// squared distance from the chunk's centre to where the player is going.
    /// </summary>
    public double Priority(Vector3 key)
    {
        var centre = key + new Vector3(Chunk.Width, Chunk.Height, Chunk.Width) * 0.5f;
        double distance = Vector3.DistanceSquared(centre, Predicted);
        return IsAroundPlayer(key) ? distance - AroundPlayerHead : distance;
    }

    /// <summary>Whether a key lies more than one chunk outside the streamed cube, so its work is not wanted.</summary>
    public bool IsOutOfRange(Vector3 key) => HasCube && StreamedCube.IsFarOutside(key, CubeMin, CubeMax);

    // Larger than any squared distance inside a streamed world, so the 27 always come first.
    private const double AroundPlayerHead = 1e12;
}
