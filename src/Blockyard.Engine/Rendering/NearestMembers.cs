using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// A region's members that are shown and may be in view, nearest the eye first. Drawn in that order, the
/// near side of a hill reaches the depth buffer before the terrain behind it, which a software renderer
/// then rejects before shading. Reused from region to region, so it allocates only when regions grow.
/// </summary>
internal sealed class NearestMembers
{
    private float[] distances = new float[64];
    private int[] members = new int[64];

    /// <summary>
    /// The indices into <paramref name="built"/> of the members with triangles that are shown (all, while the
    /// region waits to be built again and <paramref name="shown"/> is empty) and may be in the frustum, nearest first.
    /// </summary>
    public ReadOnlySpan<int> Order(ReadOnlySpan<RegionMember> built, ReadOnlySpan<RegionMember> shown, Vector3 eye, in ViewFrustum frustum)
    {
        if (members.Length < built.Length)
        {
            distances = new float[built.Length * 2];
            members = new int[built.Length * 2];
        }
        var count = 0;
        for (var i = 0; i < built.Length; i++)
        {
            ref readonly var member = ref built[i];
            if (member.IndexCount == 0 || (!shown.IsEmpty && !shown[i].Visible) || !frustum.MayContain(member.Min, member.Max)) continue;
            distances[count] = Vector3.DistanceSquared(Vector3.Clamp(eye, member.Min, member.Max), eye);
            members[count++] = i;
        }
        Array.Sort(distances, members, 0, count);
        return members.AsSpan(0, count);
    }
}
