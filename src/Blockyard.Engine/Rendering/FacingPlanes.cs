using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// Within one facing slot of a mesh, the faces lie on planes across the slot's axis; where they come plane by
/// plane in order, the faces an eye inside the mesh's box can see (those whose plane it stands in front of)
/// are one stretch of them, found by a binary search: the rest would be culled as back faces anyway.
/// </summary>
internal static class FacingPlanes
{
    /// <summary>
    /// +1 when the slot's triangles in <paramref name="mesh"/> come in rising order of their plane, -1 in falling
    /// order, 0 when in neither or when the slot has no single facing group to tell.
    /// </summary>
    public static int Order(Mesh mesh, int slot)
    {
        if (!SlotTriangles(mesh, slot, out var triangles) || triangles.Length < 6) return 0;
        var vertices = mesh.Vertices;
        var axis = Axis(slot);
        int rising = 1, falling = -1;
        var before = Plane(vertices, triangles, 0, axis);
        for (var t = 3; t < triangles.Length; t += 3)
        {
            var plane = Plane(vertices, triangles, t, axis);
            if (plane < before) rising = 0;
            if (plane > before) falling = 0;
            before = plane;
        }
        return rising != 0 ? rising : falling;
    }

    /// <summary>
    /// The stretch of the slot's <paramref name="indexCount"/> indices whose faces may face an eye at
    /// <paramref name="eye"/> (in the mesh's own space), for a slot of the given <see cref="Order"/>; all of
    /// them when the mesh's slot does not hold that many.
    /// </summary>
    public static (int Skip, int Count) Facing(Mesh mesh, int slot, int order, Vector3 eye, int indexCount)
    {
        if (order == 0 || !SlotTriangles(mesh, slot, out var triangles) || triangles.Length != indexCount) return (0, indexCount);
        var axis = Axis(slot);
        var at = axis == 0 ? eye.X : axis == 1 ? eye.Y : eye.Z;
        // Faces along the axis face the eye standing past their plane; against it, short of it. An eye on the
        // plane itself sees the face edge on: it is kept.
        var along = slot < FacingSlots.Count / 2;
        var count = triangles.Length / 3;
        // The first triangle, in the slot's order, on the far side of the eye's plane for the way the planes run.
        int low = 0, high = count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            var plane = Plane(mesh.Vertices, triangles, middle * 3, axis);
            var past = order > 0 ? plane > at : plane < at;
            if (past) high = middle;
            else low = middle + 1;
        }
        // Rising planes on a face along the axis: the faces before the eye's plane face it, and so on.
        var keepsFirst = along == order > 0;
        return keepsFirst ? (0, low * 3) : (low * 3, (count - low) * 3);
    }

    /// <summary>Whether the eye stands inside the box along the slot's axis, where some of the slot's faces face away from it.</summary>
    public static bool Straddles(int slot, Vector3 eye, Vector3 min, Vector3 max) => Axis(slot) switch
    {
        0 => eye.X > min.X && eye.X < max.X,
        1 => eye.Y > min.Y && eye.Y < max.Y,
        _ => eye.Z > min.Z && eye.Z < max.Z,
    };

    // Slots run +x, +z, +y, -x, -z, -y.
    private static int Axis(int slot) => (slot % 3) switch
    {
        0 => 0,
        1 => 2,
        _ => 1,
    };

    private static float Plane(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, int at, int axis)
    {
        var v = vertices[triangles[at]];
        return axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    }

    // The triangles of the slot's one facing group; false when the slot has none or several.
    private static bool SlotTriangles(Mesh mesh, int slot, out ReadOnlySpan<int> triangles)
    {
        triangles = default;
        var found = 0;
        foreach (var run in new SlotRuns(mesh, slot))
        {
            triangles = run;
            found++;
        }
        return found == 1 && !mesh.FacingGroups.IsEmpty;
    }
}
