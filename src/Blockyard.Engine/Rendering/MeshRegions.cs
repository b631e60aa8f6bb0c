using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// The batched meshes of the scene, gathered by material into boxes of space <see cref="RegionSize"/> large. Regions whose members changed are built again each frame, nearest first, up to a number of
/// vertices a frame (the nearest always, so the player's own edits show at once); one waiting for its turn
/// is drawn as it was built. A region no object fell in for a frame is freed.
/// </summary>
internal sealed class MeshRegions : IDisposable
{
    /// <summary>Units a region spans on each side: four chunks of sixteen.</summary>
    public static readonly Vector3 RegionSize = new(64f);

    private const int VerticesBuiltPerFrame = 1 << 18;

    private readonly Dictionary<(Material Look, int X, int Y, int Z), MeshRegion> regions = new();
    private readonly List<MeshRegion> seen = new();
    private readonly List<MeshRegion> stale = new();
    private static readonly Comparison<MeshRegion> NearestFirst = (a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared);
    private long frame;

    public int Count => regions.Count;

    /// <summary>The regions some object fell in this frame, nearest first once <see cref="Prepare"/> ran.</summary>
    public IReadOnlyList<MeshRegion> Seen => seen;

    public void BeginFrame()
    {
        frame++;
        seen.Clear();
    }

    public void Add(Material look, Mesh mesh, Vector3 position, bool visible)
    {
        var key = (look, (int)MathF.Floor(position.X / RegionSize.X), (int)MathF.Floor(position.Y / RegionSize.Y), (int)MathF.Floor(position.Z / RegionSize.Z));
        if (!regions.TryGetValue(key, out var region))
        {
            var centre = (new Vector3(key.Item2, key.Item3, key.Item4) + new Vector3(0.5f)) * RegionSize;
            regions.Add(key, region = new MeshRegion(look, centre));
        }
        if (region.LastSeenFrame != frame)
        {
            region.BeginFrame(frame);
            seen.Add(region);
        }
        region.Add(mesh, position, visible);
    }

    /// <summary>Builds the changed regions the frame's budget allows, nearest first, and frees those no object fell in.</summary>
    public void Prepare(Vector3 eye)
    {
        stale.Clear();
        foreach (var region in seen)
        {
            region.DistanceSquared = Vector3.DistanceSquared(region.Centre, eye);
            if (region.NeedsBuild()) stale.Add(region);
        }
        seen.Sort(NearestFirst);
        stale.Sort(NearestFirst);
        var budget = VerticesBuiltPerFrame;
        foreach (var region in stale)
        {
            var vertices = region.CurrentVertexCount();
            if (budget < vertices && budget < VerticesBuiltPerFrame) break;
            region.Build();
            budget -= vertices;
        }
        foreach (var (key, region) in regions)
        {
            if (region.LastSeenFrame == frame) continue;
            region.Free();
            regions.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var region in regions.Values) region.Free();
        regions.Clear();
        seen.Clear();
    }
}
