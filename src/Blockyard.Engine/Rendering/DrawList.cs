using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Blockyard.Engine;

/// <summary>One mesh to draw this frame, with where it sits and how far it is from the eye.</summary>
internal readonly record struct DrawItem(RlMesh Gpu, Material Look, Vector3 Position, Vector3 Scale, float DistanceSquared);

/// <summary>
/// The meshes of one pass, drawn nearest first: the depth test then rejects the hidden terrain behind a
/// hill before it is shaded. Reused from frame to frame, so it allocates only when the world grows.
/// </summary>
internal sealed class DrawList
{
    private static readonly NearestFirst Order = new();
    private DrawItem[] items = new DrawItem[256];

    public int Count { get; private set; }

    public ref readonly DrawItem this[int index] => ref items[index];

    public void Clear()
    {
        // Materials are references; dropping them lets released scenes go.
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public void Add(in DrawItem item)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = item;
    }

    public void SortNearestFirst() => Array.Sort(items, 0, Count, Order);

    private sealed class NearestFirst : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => a.DistanceSquared.CompareTo(b.DistanceSquared);
    }
}
