using System.Collections.Immutable;

namespace Blockyard.Network.Server;

/// <summary>
/// The chunks of a player's streamed cube as offsets from the player's chunk, in the order they matter: the
/// 27 around the player first, then shell by shell outward. Worked out once for a view range, so a tick walks
/// it instead of sorting a cube.
/// </summary>
public sealed class CubeOrder
{
    public const int ChunkSize = 16;

    public CubeOrder(int viewRange)
    {
        // The game's cube of keys over position ± range always spans this many chunks each way from the player's.
        var reach = (viewRange + ChunkSize - 1) / ChunkSize;
        var offsets = new List<Vector3>();
        for (var x = -reach; x <= reach; x++)
        for (var y = -reach; y <= reach; y++)
        for (var z = -reach; z <= reach; z++)
        {
            offsets.Add(new Vector3(x, y, z));
        }
        Offsets = offsets
            .OrderBy(o => Math.Max(Math.Abs(o.X), Math.Max(Math.Abs(o.Y), Math.Abs(o.Z))) <= 1 ? 0 : 1)
            .ThenBy(o => o.LengthSquared())
            .Select(o => o * ChunkSize)
            .ToImmutableArray();
        Reach = reach * ChunkSize;
    }

    public ImmutableArray<Vector3> Offsets { get; }

    /// <summary>How far the cube reaches from the player's chunk key, in units.</summary>
    public int Reach { get; }

    /// <summary>Whether a key lies in the cube around a player's chunk key.</summary>
    public bool Contains(Vector3 playerKey, Vector3 key)
    {
        var d = Vector3.Abs(key - playerKey);
        return d.X <= Reach && d.Y <= Reach && d.Z <= Reach;
    }

    public static Vector3 KeyOf(Vector3 p) => new(
        MathF.Floor(p.X / ChunkSize) * ChunkSize, MathF.Floor(p.Y / ChunkSize) * ChunkSize, MathF.Floor(p.Z / ChunkSize) * ChunkSize);
}
