using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// The parts of a run of a region member's indices that may be in view, found stretch by stretch: the slot's
/// indices fall into stretches of <see cref="MeshRegion.BoxIndices"/> from the slot's first on, each with a
/// box holding its triangles.
/// </summary>
internal static class StretchesInView
{
    /// <summary>
    /// Adds to <paramref name="runs"/> the parts of the run from <paramref name="first"/> whose stretch boxes may
    /// be in view and, given the last frame's depth, did not lie wholly behind what it showed.
    /// </summary>
    public static void Add(IndexRuns runs, int first, int count, int slotStart, ReadOnlySpan<Vector3> lows, ReadOnlySpan<Vector3> highs, in ViewFrustum frustum, DepthTiles? occluders)
    {
        var size = MeshRegion.BoxIndices;
        var end = first + count;
        for (var start = first - (first - slotStart) % size; start < end; start += size)
        {
            var box = (start - slotStart) / size;
            if (!frustum.MayContain(lows[box], highs[box]) || occluders?.Hides(lows[box], highs[box]) == true) continue;
            var from = Math.Max(start, first);
            runs.Add(from, Math.Min(start + size, end) - from);
        }
    }
}
