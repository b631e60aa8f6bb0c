using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// Triangles with per-vertex positions, texture coordinates, colours and normals. Every change bumps
/// <see cref="Version"/>, so the window uploads a mesh again only when it changed.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private int[] triangles = [];
    private Vector2[] uvs = [];
    private Color[] colors = [];
    private Vector3[] normals = [];
    private Vector2[] tileOrigins = [];
    private FacingGroup[] facingGroups = [];

    public string Name { get; set; } = "";

    public int Version { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<int> Triangles => triangles;
    public ReadOnlySpan<Vector2> Uvs => uvs;
    public ReadOnlySpan<Color> Colors => colors;
    public ReadOnlySpan<Vector3> Normals => normals;

    /// <summary>
    /// Per vertex, the lower left corner of the atlas tile its face shows, or none. A material with a tile
    /// size repeats that tile where the texture coordinates run past it.
    /// </summary>
    public ReadOnlySpan<Vector2> TileOrigins => tileOrigins;

    /// <summary>
    /// The triangles in groups that each face one way along an axis, in the order the triangles come; none
    /// when the mesh does not say. A batched draw leaves out the groups that face away from the eye.
    /// </summary>
    public ReadOnlySpan<FacingGroup> FacingGroups => facingGroups;

    /// <summary>Smallest box holding every vertex; empty at the origin for a mesh without vertices.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    /// <summary>Released meshes are dropped by the window at its next frame.</summary>
    public bool Released { get; private set; }

    public void SetVertices(List<Vector3> source)
    {
        vertices = source.ToArray();
        var min = vertices.Length > 0 ? vertices[0] : Vector3.Zero;
        var max = min;
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = (min, max);
        Version++;
    }

    /// <summary>Sets the triangles of the mesh's single sub-mesh; every index must name a vertex.</summary>
    public void SetTriangles(List<int> source)
    {
        facingGroups = [];
        foreach (var i in source)
        {
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(source));
        }
        triangles = source.ToArray();
        Version++;
    }

    public void SetUvs(List<Vector2> source)
    {
        uvs = source.ToArray();
        Version++;
    }

    public void SetTileOrigins(List<Vector2> source)
    {
        tileOrigins = source.ToArray();
        Version++;
    }

    /// <summary>Sets the facing groups; their index counts add up to the triangles' (set those first).</summary>
    public void SetFacingGroups(ReadOnlySpan<FacingGroup> groups)
    {
        var total = 0;
        foreach (var g in groups) total += g.IndexCount;
        if (total != triangles.Length) throw new ArgumentException($"The groups hold {total} indices, the mesh {triangles.Length}.", nameof(groups));
        facingGroups = groups.ToArray();
        Version++;
    }

    public void SetColors(List<Color> source)
    {
        colors = source.ToArray();
        Version++;
    }

    /// <summary>Computes each vertex normal as the normalised sum of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[vertices.Length];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            sums[a] += n;
            sums[b] += n;
            sums[c] += n;
        }
        for (var i = 0; i < sums.Length; i++)
        {
            var length = sums[i].Length();
            sums[i] = length > 0f ? sums[i] / length : Vector3.UnitY;
        }
        normals = sums;
        Version++;
    }

    public void Release() => Released = true;
}
