using System.Numerics;

namespace Blockyard.Engine;

public sealed partial class PhysicsWorld
{
    // Longest ray walked: an "endless" ray still ends somewhere.
    private const float LongestRay = 100000f;

    // Barycentric slack: a ray through an edge or a corner shared by two triangles hits one of them.
    private const float EdgeSlack = 1e-5f;

    /// <summary>
    /// The nearest collider on a layer of the mask that the ray meets within the distance. Triangles are hit
    /// from their front side only; boxes from outside only.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers)
    {
        hit = default;
        var length = direction.Length();
        // A ray from or toward no real place (infinity or NaN) would walk the grid for ever.
        if (!(length > 0f) || !float.IsFinite(length) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var d = direction / length;
        var best = MathF.Min(maxDistance, LongestRay);
        var found = false;
        var stamp = NextQueryStamp();

        // Walk the buckets along the ray in order, until nothing farther can be nearer than the best hit.
        var g = origin / BucketRange.Size;
        var cell = new Vector3(MathF.Floor(g.X), MathF.Floor(g.Y), MathF.Floor(g.Z));
        GridStep(g, d / BucketRange.Size, cell, out var step, out var tMax, out var tDelta);
        int x = (int)cell.X, y = (int)cell.Y, z = (int)cell.Z;
        while (true)
        {
            var exit = MathF.Min(tMax.X, MathF.Min(tMax.Y, tMax.Z));
            if (buckets.TryGetValue(BucketRange.Key(x, y, z), out var list))
            {
                foreach (var mesh in list)
                {
                    if (mesh.QueryStamp == stamp) continue;
                    mesh.QueryStamp = stamp;
                    if ((layerMask & (1 << mesh.Layer)) == 0 || !mesh.IsActiveAndEnabled) continue;
                    if (RaycastMesh(mesh, origin, d, ref best, ref hit, stamp)) found = true;
                }
            }
            if (best <= exit) break;
            NextCell(ref x, ref y, ref z, ref tMax, step, tDelta);
        }

        foreach (var box in boxes)
        {
            if ((layerMask & (1 << box.Layer)) == 0 || !box.IsActiveAndEnabled) continue;
            if (RaycastBox(box, origin, d, ref best, ref hit)) found = true;
        }
        if (found)
        {
            hit.Point = origin + d * hit.Distance;
        }
        return found;
    }

    /// <summary>The set-up of a grid walk: step signs, the ray parameter of the next border on each axis, and per cell.</summary>
    private static void GridStep(Vector3 g, Vector3 gd, Vector3 cell, out Vector3 step, out Vector3 tMax, out Vector3 tDelta)
    {
        step = new Vector3(MathF.Sign(gd.X), MathF.Sign(gd.Y), MathF.Sign(gd.Z));
        tMax = new Vector3(NextBorder(g.X, gd.X, cell.X), NextBorder(g.Y, gd.Y, cell.Y), NextBorder(g.Z, gd.Z, cell.Z));
        tDelta = new Vector3(
            gd.X != 0f ? 1f / MathF.Abs(gd.X) : float.PositiveInfinity,
            gd.Y != 0f ? 1f / MathF.Abs(gd.Y) : float.PositiveInfinity,
            gd.Z != 0f ? 1f / MathF.Abs(gd.Z) : float.PositiveInfinity);
    }

    /// <summary>Moves a grid walk into the next cell the ray enters.</summary>
    private static void NextCell(ref int x, ref int y, ref int z, ref Vector3 tMax, Vector3 step, Vector3 tDelta)
    {
        if (tMax.X <= tMax.Y && tMax.X <= tMax.Z)
        {
            x += (int)step.X;
            tMax.X += tDelta.X;
        }
        else if (tMax.Y <= tMax.Z)
        {
            y += (int)step.Y;
            tMax.Y += tDelta.Y;
        }
        else
        {
            z += (int)step.Z;
            tMax.Z += tDelta.Z;
        }
    }

    private static float NextBorder(float p, float dir, float cell)
    {
        if (dir > 0f) return (cell + 1f - p) / dir;
        if (dir < 0f) return (cell - p) / dir;
        return float.PositiveInfinity;
    }

    private static bool RaycastMesh(MeshCollider mesh, Vector3 origin, Vector3 d, ref float best, ref RaycastHit hit, int stamp)
    {
        var index = mesh.Index;
        if (index.IsEmpty) return false;
        var scale = mesh.SceneObject.LossyScale;
        if (scale.X == 0f || scale.Y == 0f || scale.Z == 0f) return false;
        var position = mesh.SceneObject.Position;
        // The walk runs in the mesh's own space; the ray parameter stays the world distance.
        var localOrigin = (origin - position) / scale;
        var localDir = d / scale;
        var g = (localOrigin - index.GridOrigin) / index.CellSize;
        var gd = localDir / index.CellSize;
        var size = new Vector3(index.CellsX, index.CellsY, index.CellsZ);
        if (!ClipToBox(g, gd, Vector3.Zero, size, out var tEnter, out var tExit)) return false;
        tEnter = MathF.Max(tEnter, 0f);
        tExit = MathF.Min(tExit, best);
        if (tEnter > tExit) return false;

        var entry = g + gd * tEnter;
        var cell = Vector3.Clamp(
            new Vector3(MathF.Floor(entry.X), MathF.Floor(entry.Y), MathF.Floor(entry.Z)),
            Vector3.Zero, size - Vector3.One);
        GridStep(entry, gd, cell, out var step, out var tMax, out var tDelta);
        tMax += new Vector3(tEnter);
        int x = (int)cell.X, y = (int)cell.Y, z = (int)cell.Z;
        // A ray lying exactly in a cell border it runs along also sees the triangles filed on the lower side.
        var lowX = gd.X == 0f && entry.X == cell.X && x > 0 ? -1 : 0;
        var lowY = gd.Y == 0f && entry.Y == cell.Y && y > 0 ? -1 : 0;
        var lowZ = gd.Z == 0f && entry.Z == cell.Z && z > 0 ? -1 : 0;
        var found = false;
        while (x >= 0 && y >= 0 && z >= 0 && x < index.CellsX && y < index.CellsY && z < index.CellsZ)
        {
            for (var cz = z + lowZ; cz <= z; cz++)
            for (var cy = y + lowY; cy <= y; cy++)
            for (var cx = x + lowX; cx <= x; cx++)
            {
                var c = index.CellOf(cx, cy, cz);
                for (var i = index.CellStart[c]; i < index.CellStart[c + 1]; i++)
                {
                    var t = index.CellTriangles[i];
                    if (index.Stamps[t] == stamp) continue;
                    index.Stamps[t] = stamp;
                    if (HitTriangle(index, t, localOrigin, localDir, d, scale, ref best, out var normal))
                    {
                        hit.Distance = best;
                        hit.Normal = normal;
                        hit.Collider = mesh;
                        found = true;
                    }
                }
            }
            var exit = MathF.Min(tMax.X, MathF.Min(tMax.Y, tMax.Z));
            if (best <= exit + 1e-5f || exit > tExit) break;
            NextCell(ref x, ref y, ref z, ref tMax, step, tDelta);
        }
        return found;
    }

    private static bool HitTriangle(TriangleIndex index, int t, Vector3 o, Vector3 dir, Vector3 worldDir, Vector3 scale, ref float best, out Vector3 normal)
    {
        normal = default;
        var a = index.Corners[t * 3];
        var e1 = index.Corners[t * 3 + 1] - a;
        var e2 = index.Corners[t * 3 + 2] - a;
        // Front side: the winding's normal, taken in the world, faces against the ray.
        var n = Vector3.Cross(e1 * scale, e2 * scale);
        if (Vector3.Dot(n, worldDir) >= 0f) return false;
        var p = Vector3.Cross(dir, e2);
        var det = Vector3.Dot(e1, p);
        if (det == 0f) return false;
        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < -EdgeSlack || u > 1f + EdgeSlack) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(dir, q) * inv;
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack) return false;
        var distance = Vector3.Dot(e2, q) * inv;
        if (distance < 0f || distance >= best) return false;
        best = distance;
        normal = Vector3.Normalize(n);
        return true;
    }

    private static bool RaycastBox(BoxCollider box, Vector3 origin, Vector3 d, ref float best, ref RaycastHit hit)
    {
        var (min, max) = box.WorldBounds;
        if (!ClipToBox(origin, d, min, max, out var tEnter, out _)) return false;
        // A ray starting inside a box does not hit it.
        if (tEnter < 0f || tEnter >= best) return false;
        var p = origin + d * tEnter;
        var normal = Vector3.Zero;
        var bestGap = float.MaxValue;
        Face(p.X - min.X, -Vector3.UnitX, d.X < 0f);
        Face(max.X - p.X, Vector3.UnitX, d.X > 0f);
        Face(p.Y - min.Y, -Vector3.UnitY, d.Y < 0f);
        Face(max.Y - p.Y, Vector3.UnitY, d.Y > 0f);
        Face(p.Z - min.Z, -Vector3.UnitZ, d.Z < 0f);
        Face(max.Z - p.Z, Vector3.UnitZ, d.Z > 0f);
        best = tEnter;
        hit.Distance = tEnter;
        hit.Normal = normal;
        hit.Collider = box;
        return true;

        // The entry face is the one the point lies on that the ray comes in through.
        void Face(float gap, Vector3 n, bool leaving)
        {
            if (leaving || MathF.Abs(gap) >= bestGap) return;
            bestGap = MathF.Abs(gap);
            normal = n;
        }
    }

    /// <summary>The ray parameters where a ray enters and leaves a box; false when it misses.</summary>
    private static bool ClipToBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float tEnter, out float tExit)
    {
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        return Slab(o.X, d.X, min.X, max.X, ref tEnter, ref tExit)
            && Slab(o.Y, d.Y, min.Y, max.Y, ref tEnter, ref tExit)
            && Slab(o.Z, d.Z, min.Z, max.Z, ref tEnter, ref tExit);
    }

    private static bool Slab(float o, float d, float min, float max, ref float tEnter, ref float tExit)
    {
        if (d == 0f) return o >= min && o <= max;
        var t0 = (min - o) / d;
        var t1 = (max - o) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        tEnter = MathF.Max(tEnter, t0);
        tExit = MathF.Min(tExit, t1);
        return tEnter <= tExit;
    }
}
