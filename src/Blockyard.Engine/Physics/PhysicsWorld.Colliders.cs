/*
 * Keeps the colliders that ray casts and box sweeps search. Meshes are filed under each grid
 * bucket their world bounds reach, while boxes sit in one flat list. Registering a mesh again
 * refiles it if its bucket range has changed, and the range stored on the mesh is what later takes
 * it out. Ray casts and sweeps draw a number from one shared counter to skip a mesh they already
 * met in another bucket.
 */
using System.Numerics;

namespace Blockyard.Engine;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, List<MeshCollider>> buckets = new();
    private readonly List<BoxCollider> boxes = new();
    private int queryStamp;

    internal void Register(Collider collider)
    {
        switch (collider)
        {
            case BoxCollider box:
                // A body already linked is kept; a box with a body is skipped as a static
                // obstacle, though rays still test it.
                box.Body ??= box.GetComponent<Rigidbody>();
                if (!boxes.Contains(box)) boxes.Add(box);
                break;
            case MeshCollider mesh:
                File(mesh);
                break;
        }
    }

    internal void Unregister(Collider collider)
    {
        switch (collider)
        {
            case BoxCollider box:
                boxes.Remove(box);
                break;
            case MeshCollider mesh when mesh.Buckets.Filed:
                WakeBodiesNear(mesh.WorldBounds);
                Unfile(mesh, mesh.Buckets);
                // The default range counts as unfiled, so unregistering twice does nothing the
                // second time.
                mesh.Buckets = default;
                break;
        }
    }

    /// <summary>Whether a static collider on a layer that collides with <paramref name="layer"/> reaches into the box.</summary>
    public bool AnyStaticColliderIn(Vector3 min, Vector3 max, int layer)
    {
        var range = BucketRange.Of(min, max);
        for (var z = range.Z0; z <= range.Z1; z++)
        for (var y = range.Y0; y <= range.Y1; y++)
        for (var x = range.X0; x <= range.X1; x++)
        {
            if (!buckets.TryGetValue(BucketRange.Key(x, y, z), out var list)) continue;
            foreach (var mesh in list)
            {
                if (!mesh.IsActiveAndEnabled || !LayersCollide(layer, mesh.Layer)) continue;
                var (a, b) = mesh.WorldBounds;
                // Compares bounds, not triangles. A mesh spanning several buckets may be tested
                // repeatedly, which cannot change the answer.
                if (Overlaps(a, b, min, max)) return true;
            }
        }
        foreach (var box in boxes)
        {
            if (box.Body != null || !box.IsActiveAndEnabled || !LayersCollide(layer, box.Layer)) continue;
            var (a, b) = box.WorldBounds;
            if (Overlaps(a, b, min, max)) return true;
        }
        return false;
    }

    private void File(MeshCollider mesh)
    {
        var old = mesh.Buckets;
        var next = mesh.IsEmpty ? default : BucketRange.Of(mesh.WorldBounds.Min, mesh.WorldBounds.Max);
        // Runs before the equality check because a mesh can change shape and still cover the same
        // buckets.
        if (next.Filed) WakeBodiesNear(mesh.WorldBounds);
        if (old == next) return;
        if (old.Filed) Unfile(mesh, old);
        mesh.Buckets = next;
        if (!next.Filed) return;
        for (var z = next.Z0; z <= next.Z1; z++)
        for (var y = next.Y0; y <= next.Y1; y++)
        for (var x = next.X0; x <= next.X1; x++)
        {
            var key = BucketRange.Key(x, y, z);
            if (!buckets.TryGetValue(key, out var list)) buckets[key] = list = new List<MeshCollider>(4);
            list.Add(mesh);
        }
    }

    /// <summary>
    /// Needs the range the mesh was filed under, since its current bounds may cover other buckets.
    /// Emptied lists are dropped.
    /// </summary>
    private void Unfile(MeshCollider mesh, BucketRange range)
    {
        for (var z = range.Z0; z <= range.Z1; z++)
        for (var y = range.Y0; y <= range.Y1; y++)
        for (var x = range.X0; x <= range.X1; x++)
        {
            var key = BucketRange.Key(x, y, z);
            if (!buckets.TryGetValue(key, out var list)) continue;
            list.Remove(mesh);
            if (list.Count == 0) buckets.Remove(key);
        }
    }

    // A body resting on a collider that changes (a dug-out block) must fall again.
    private void WakeBodiesNear((Vector3 Min, Vector3 Max) bounds)
    {
        // Resting bodies keep a small gap: with a top at y = 1 and a body's underside at 1.001,
        // only the widened bounds (up to 1.5) meet it.
        var margin = new Vector3(0.5f);
        var min = bounds.Min - margin;
        var max = bounds.Max + margin;
        foreach (var body in bodies)
        {
            if (!body.IsSleeping) continue;
            var (a, b) = BodyBounds(body);
            if (Overlaps(a, b, min, max)) body.WakeUp();
        }
    }

    private int NextQueryStamp()
    {
        // Before the counter can overflow it restarts at 1 and filed stamps are zeroed, otherwise
        // an old stamp could match and hide a mesh or triangle.
        if (++queryStamp == int.MaxValue)
        {
            queryStamp = 1;
            foreach (var list in buckets.Values)
            {
                foreach (var mesh in list)
                {
                    mesh.QueryStamp = 0;
                    Array.Clear(mesh.Index.Stamps);
                }
            }
        }
        return queryStamp;
    }

    /// <summary>
    /// Inclusive: boxes that merely touch, one ending at 1 where the other starts, count as
    /// overlapping.
    /// </summary>
    private static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
}
