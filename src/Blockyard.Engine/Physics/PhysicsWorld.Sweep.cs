using System.Numerics;

namespace Blockyard.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Gap a moving box keeps to what stops it, so that touching never reads as overlapping.</summary>
    public const float Skin = 1e-3f;

    /// <summary>
    /// Moves an axis-aligned box (centre, half size) by a motion, one axis at a time (y, then x, then z),
    /// stopping each axis at the first static collider in the way on a layer that collides with
    /// <paramref name="layer"/>. Answers which axes were stopped; the box never passes through a surface,
    /// however far it moves in one call.
    /// </summary>
    public BlockedAxes MoveBox(ref Vector3 centre, Vector3 halfSize, int layer, Vector3 motion)
    {
        var blocked = BlockedAxes.None;
        MoveAlong(ref centre, halfSize, layer, 1, motion.Y, ref blocked, motion.Y < 0f ? BlockedAxes.Below : BlockedAxes.Above);
        MoveAlong(ref centre, halfSize, layer, 0, motion.X, ref blocked, BlockedAxes.Sideways);
        MoveAlong(ref centre, halfSize, layer, 2, motion.Z, ref blocked, BlockedAxes.Sideways);
        return blocked;
    }

    private void MoveAlong(ref Vector3 centre, Vector3 halfSize, int layer, int axis, float distance, ref BlockedAxes blocked, BlockedAxes flag)
    {
        if (distance == 0f) return;
        var moved = SweepAxis(centre, halfSize, layer, axis, distance);
        centre = With(centre, axis, Get(centre, axis) + moved);
        // Stopped short, or pushed back out of a surface it was caught in.
        if (MathF.Abs(moved) < MathF.Abs(distance) || moved * distance < 0f) blocked |= flag;
    }

    /// <summary>How far along one axis the box can go of the distance asked for.</summary>
    private float SweepAxis(Vector3 centre, Vector3 half, int layer, int axis, float distance)
    {
        var min = centre - half;
        var max = centre + half;
        var offset = With(Vector3.Zero, axis, distance);
        var sweptMin = Vector3.Min(min, min + offset);
        var sweptMax = Vector3.Max(max, max + offset);
        var stamp = NextQueryStamp();
        var push = 0f;
        var range = BucketRange.Of(sweptMin, sweptMax);
        for (var bz = range.Z0; bz <= range.Z1; bz++)
        for (var by = range.Y0; by <= range.Y1; by++)
        for (var bx = range.X0; bx <= range.X1; bx++)
        {
            if (!buckets.TryGetValue(BucketRange.Key(bx, by, bz), out var list)) continue;
            foreach (var mesh in list)
            {
                if (mesh.QueryStamp == stamp) continue;
                mesh.QueryStamp = stamp;
                if (!mesh.IsActiveAndEnabled || !LayersCollide(layer, mesh.Layer)) continue;
                distance = SweepMesh(mesh, centre, half, sweptMin, sweptMax, axis, distance, stamp, ref push);
            }
        }
        foreach (var box in boxes)
        {
            if (box.Body != null || !box.IsActiveAndEnabled || !LayersCollide(layer, box.Layer)) continue;
            var (bMin, bMax) = box.WorldBounds;
            if (!Overlaps(bMin, bMax, sweptMin, sweptMax)) continue;
            distance = SweepBoxObstacle(bMin - centre, bMax - centre, half, axis, distance);
        }
        return push > 0f ? -MathF.Sign(distance) * push : distance;
    }

    private static float SweepMesh(MeshCollider mesh, Vector3 centre, Vector3 half, Vector3 sweptMin, Vector3 sweptMax, int axis, float distance, int stamp, ref float push)
    {
        var index = mesh.Index;
        if (index.IsEmpty) return distance;
        var scale = mesh.SceneObject.LossyScale;
        if (scale.X == 0f || scale.Y == 0f || scale.Z == 0f) return distance;
        var position = mesh.SceneObject.Position;
        var a = (sweptMin - position) / scale;
        var b = (sweptMax - position) / scale;
        index.CellRange(Vector3.Min(a, b), Vector3.Max(a, b), out var x0, out var y0, out var z0, out var x1, out var y1, out var z1);
        // Triangles are taken relative to the box centre, which keeps the arithmetic exact far from the origin.
        var shift = position - centre;
        for (var z = z0; z <= z1; z++)
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var c = index.CellOf(x, y, z);
            for (var i = index.CellStart[c]; i < index.CellStart[c + 1]; i++)
            {
                var t = index.CellTriangles[i];
                if (index.Stamps[t] == stamp) continue;
                index.Stamps[t] = stamp;
                var v0 = shift + scale * index.Corners[t * 3];
                var v1 = shift + scale * index.Corners[t * 3 + 1];
                var v2 = shift + scale * index.Corners[t * 3 + 2];
                if (!ContactInterval(v0, v1, v2, half, axis, out var lo, out var hi)) continue;
                // A surface facing the move (a floor under a falling box) lifts a box caught in it back out;
                // the box is let through only what it is caught in sideways.
                var n = Vector3.Cross(v1 - v0, v2 - v0);
                var along = Get(n, axis) * distance;
                var facing = along < 0f && along * along >= 0.5f * n.LengthSquared() * distance * distance;
                distance = Clip(distance, lo, hi, facing ? 2f * Get(half, axis) : 0f, ref push);
            }
        }
        return distance;
    }

    private static float SweepBoxObstacle(Vector3 min, Vector3 max, Vector3 half, int axis, float distance)
    {
        for (var k = 0; k < 3; k++)
        {
            if (k == axis) continue;
            if (!(Get(min, k) < Get(half, k) && Get(max, k) > -Get(half, k))) return distance;
        }
        var push = 0f;
        return Clip(distance, Get(min, axis) - Get(half, axis), Get(max, axis) + Get(half, axis), 0f, ref push);
    }

    /// <summary>
    /// Cuts a move short at a shape that the box overlaps for offsets strictly between lo and hi. A shape
    /// the box is already caught in does not stop it, so a box never gets stuck; when it is caught no deeper
    /// than <paramref name="maxPush"/>, <paramref name="push"/> grows to the way back out.
    /// </summary>
    private static float Clip(float distance, float lo, float hi, float maxPush, ref float push)
    {
        if (lo >= hi) return distance;
        if (distance > 0f)
        {
            if (lo >= distance || hi <= 0f) return distance;
            if (lo >= -Skin * 0.5f) return MathF.Max(0f, lo - Skin);
            if (-lo <= maxPush) push = MathF.Max(push, Skin - lo);
            return distance;
        }
        if (hi <= distance || lo >= 0f) return distance;
        if (hi <= Skin * 0.5f) return MathF.Min(0f, hi + Skin);
        if (hi <= maxPush) push = MathF.Max(push, hi + Skin);
        return distance;
    }

    /// <summary>
    /// The offsets s along the axis for which the box (centred at the origin, moved by s) and the triangle
    /// overlap with positive depth, from the separating axes of a box and a triangle. Touching is not overlapping.
    /// </summary>
    private static bool ContactInterval(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 half, int axis, out float lo, out float hi)
    {
        lo = float.NegativeInfinity;
        hi = float.PositiveInfinity;
        if (!Separation(Vector3.UnitX, v0, v1, v2, half, axis, ref lo, ref hi)) return false;
        if (!Separation(Vector3.UnitY, v0, v1, v2, half, axis, ref lo, ref hi)) return false;
        if (!Separation(Vector3.UnitZ, v0, v1, v2, half, axis, ref lo, ref hi)) return false;
        var f0 = v1 - v0;
        var f1 = v2 - v1;
        var f2 = v0 - v2;
        if (!Separation(Vector3.Cross(f0, f1), v0, v1, v2, half, axis, ref lo, ref hi)) return false;
        for (var k = 0; k < 3; k++)
        {
            var e = k == 0 ? Vector3.UnitX : k == 1 ? Vector3.UnitY : Vector3.UnitZ;
            if (!Separation(Vector3.Cross(e, f0), v0, v1, v2, half, axis, ref lo, ref hi)) return false;
            if (!Separation(Vector3.Cross(e, f1), v0, v1, v2, half, axis, ref lo, ref hi)) return false;
            if (!Separation(Vector3.Cross(e, f2), v0, v1, v2, half, axis, ref lo, ref hi)) return false;
        }
        return lo < hi;
    }

    private static bool Separation(Vector3 l, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 half, int axis, ref float lo, ref float hi)
    {
        if (l == Vector3.Zero) return true;
        var p0 = Vector3.Dot(l, v0);
        var p1 = Vector3.Dot(l, v1);
        var p2 = Vector3.Dot(l, v2);
        var tMin = MathF.Min(p0, MathF.Min(p1, p2));
        var tMax = MathF.Max(p0, MathF.Max(p1, p2));
        var r = MathF.Abs(l.X) * half.X + MathF.Abs(l.Y) * half.Y + MathF.Abs(l.Z) * half.Z;
        var la = Get(l, axis);
        if (la == 0f) return tMin < r && tMax > -r;
        var a = (tMin - r) / la;
        var b = (tMax + r) / la;
        if (a > b) (a, b) = (b, a);
        lo = MathF.Max(lo, a);
        hi = MathF.Min(hi, b);
        return lo < hi;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };
}
