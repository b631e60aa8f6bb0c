using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using RlMesh = Raylib_cs.Mesh;

namespace Blockyard.Engine;

/// <summary>
/// Where a region lays out its triangles: one slot for each way a facing group can face, ordered so that
/// the groups an eye outside a member sees mostly lie side by side, and one for triangles of no group.
/// </summary>
internal static class FacingSlots
{
    public const int Count = 7;
    public const int Unfaced = 6;

    /// <summary>The slot of a facing direction: +x, +z, +y, -x, -z, -y; a direction off the axes goes with the unfaced triangles.</summary>
    public static int Of(Vector3 facing) => facing switch
    {
        { X: 1, Y: 0, Z: 0 } => 0,
        { X: 0, Y: 0, Z: 1 } => 1,
        { X: 0, Y: 1, Z: 0 } => 2,
        { X: -1, Y: 0, Z: 0 } => 3,
        { X: 0, Y: 0, Z: -1 } => 4,
        { X: 0, Y: -1, Z: 0 } => 5,
        _ => Unfaced,
    };

    /// <summary>The slot of a triangle's outward normal (its corners' cross product b − a × c − a): the axis it leans along most.</summary>
    public static int OfNormal(Vector3 normal)
    {
        var n = Vector3.Abs(normal);
        if (n.Y >= n.X && n.Y >= n.Z) return normal.Y >= 0 ? 2 : 5;
        if (n.Z >= n.X) return normal.Z >= 0 ? 1 : 4;
        return normal.X >= 0 ? 0 : 3;
    }

    /// <summary>
    /// The light on faces of a slot in materials lit by the way faces look, as the world shader gives faces
    /// it finds the normal of itself: tops brightest, then faces along z, faces along x, bottoms darkest.
    /// </summary>
    public static float LightOf(int slot) => slot switch
    {
        2 => 1f,
        5 => 0.5f,
        1 or 4 => 0.8f,
        _ => 0.6f,
    };

    /// <summary>Whether triangles of the slot inside the box may face the eye: some of their planes lie on its side.</summary>
    public static bool MayFace(int slot, Vector3 eye, Vector3 min, Vector3 max) => slot switch
    {
        0 => eye.X > min.X,
        1 => eye.Z > min.Z,
        2 => eye.Y > min.Y,
        3 => eye.X < max.X,
        4 => eye.Z < max.Z,
        5 => eye.Y < max.Y,
        _ => true,
    };
}

[InlineArray(FacingSlots.Count)]
internal struct SlotIndices
{
    private int first;
}

/// <summary>One batched mesh of a region as the frame found it, and where its triangles sit in the region's GPU meshes.</summary>
internal struct RegionMember
{
    public Mesh Mesh;
    public int Version;
    public Vector3 Position;
    public bool Visible;
    public Vector3 Min, Max;
    public int Batch;
    public int IndexCount;
    public SlotIndices FirstIndex;
    public SlotIndices SlotIndexCount;
    public SlotIndices SlotFirstVertex;
    public SlotIndices SlotVertexCount;
    public int SlotVertexTotal;
    public SlotIndices PlaneOrder;
    public SlotIndices SlotFirstBox;
}

/// <summary>
/// The batched meshes of one material in one box of space, joined into as few GPU meshes as their 16-bit
/// indices allow; in each, the triangles and the vertices they use lie member by member, slot by slot within
/// a member (see <see cref="FacingSlots"/>), so the frame can draw the members nearest first and a member's
/// slots that face the eye mostly in one run, and a draw of a run makes the GPU read only its vertices.
/// The frame's members are compared with those the GPU meshes were built from; a region whose members or
/// their versions changed is built again.
/// </summary>
internal sealed class MeshRegion(Material look, Vector3 centre)
{
    private RegionMember[] current = new RegionMember[16];
    private RegionMember[] built = new RegionMember[16];
    private readonly List<RlMesh> batches = new();
    private Vector3[] boxMin = new Vector3[256];
    private Vector3[] boxMax = new Vector3[256];
    private int boxCount;

    /// <summary>
    /// Indices of a stretch of a member's slot that one box holds (four quads): at the edge of the view, and
    /// behind the last frame's hills, a member is tested stretch by stretch. A slot's faces come plane by plane
    /// and row by row, so a stretch lies close together.
    /// </summary>
    public const int BoxIndices = 24;

    public Material Look { get; } = look;
    public Vector3 Centre { get; } = centre;
    public int CurrentCount { get; private set; }
    public int BuiltCount { get; private set; }
    public long LastSeenFrame { get; set; }
    public float DistanceSquared { get; set; }

    /// <summary>Whether the GPU meshes carry tile origins.</summary>
    public bool HasTileOrigins { get; private set; }

    /// <summary>
    /// Whether the region is drawn with the shader that repeats tiles across merged faces, which finds the
    /// light of the way each face looks in the colours the region lit.
    /// </summary>
    public bool RepeatsTiles => !Look.AlphaCutout && HasTileOrigins && Look.TileSize > 0;

    public IReadOnlyList<RlMesh> Batches => batches;

    /// <summary>Whether the GPU meshes were built from exactly this frame's members as they are now.</summary>
    public bool IsCurrent { get; private set; }

    public ReadOnlySpan<RegionMember> Built => built.AsSpan(0, BuiltCount);

    public ReadOnlySpan<RegionMember> Current => current.AsSpan(0, CurrentCount);

    /// <summary>The boxes of the built members' stretches (see <see cref="BoxIndices"/>), slot by slot from each member's <see cref="RegionMember.SlotFirstBox"/>.</summary>
    public ReadOnlySpan<Vector3> BoxMin => boxMin.AsSpan(0, boxCount);

    public ReadOnlySpan<Vector3> BoxMax => boxMax.AsSpan(0, boxCount);

    public void BeginFrame(long frame)
    {
        Array.Clear(current, 0, CurrentCount);
        CurrentCount = 0;
        LastSeenFrame = frame;
    }

    public void Add(Mesh mesh, Vector3 position, bool visible)
    {
        if (CurrentCount == current.Length) Array.Resize(ref current, current.Length * 2);
        var (min, max) = mesh.Bounds;
        current[CurrentCount++] = new RegionMember
        {
            Mesh = mesh, Version = mesh.Version, Position = position, Visible = visible, Min = min + position, Max = max + position,
        };
    }

    /// <summary>Compares the frame's members with the built ones; answers whether a build is due.</summary>
    public bool NeedsBuild()
    {
        IsCurrent = CurrentCount == BuiltCount;
        for (var i = 0; IsCurrent && i < CurrentCount; i++)
        {
            ref readonly var now = ref current[i];
            ref readonly var then = ref built[i];
            IsCurrent = ReferenceEquals(now.Mesh, then.Mesh) && now.Version == then.Version && now.Position == then.Position;
        }
        return !IsCurrent;
    }

    /// <summary>Vertices a build of the frame's members would upload.</summary>
    public int CurrentVertexCount()
    {
        var count = 0;
        for (var i = 0; i < CurrentCount; i++) count += current[i].Mesh.Vertices.Length;
        return count;
    }

    /// <summary>Joins the frame's members into GPU meshes, in their order, a new GPU mesh where 16-bit indices run out.</summary>
    public void Build()
    {
        Free();
        if (built.Length < CurrentCount) built = new RegionMember[current.Length];
        Array.Copy(current, built, CurrentCount);
        BuiltCount = CurrentCount;
        HasTileOrigins = false;
        boxCount = 0;
        for (var i = 0; i < BuiltCount; i++)
        {
            ref var member = ref built[i];
            member.IndexCount = Drawable(member.Mesh) ? member.Mesh.Triangles.Length / 3 * 3 : 0;
            if (member.IndexCount > 0) FindSlotVertices(ref member);
            for (var slot = 0; slot < FacingSlots.Unfaced; slot++) member.PlaneOrder[slot] = member.IndexCount > 0 ? FacingPlanes.Order(member.Mesh, slot) : 0;
            for (var slot = 0; slot < FacingSlots.Count; slot++)
            {
                member.SlotFirstBox[slot] = boxCount;
                if (member.IndexCount > 0) AddBoxes(member, slot);
            }
            HasTileOrigins |= member.IndexCount > 0 && member.Mesh.TileOrigins.Length == member.Mesh.Vertices.Length;
        }
        var start = 0;
        while (start < BuiltCount)
        {
            int end = start, vertices = 0, indices = 0;
            for (; end < BuiltCount; end++)
            {
                if (built[end].IndexCount == 0) continue;
                var more = built[end].SlotVertexTotal;
                if (vertices + more > GpuMeshData.MaxVertices) break;
                vertices += more;
                indices += built[end].IndexCount;
            }
            if (indices > 0) UploadBatch(start, end, vertices, indices);
            start = end;
        }
        IsCurrent = true;
    }

    private void UploadBatch(int start, int end, int vertices, int indices)
    {
        var data = new GpuMeshData(vertices, indices, uvs: true, colors: true, HasTileOrigins);
        var at = 0;
        for (var i = start; i < end; i++)
        {
            ref var member = ref built[i];
            for (var slot = 0; slot < FacingSlots.Count; slot++)
            {
                member.FirstIndex[slot] = at;
                member.SlotIndexCount[slot] = 0;
                if (member.IndexCount == 0) continue;
                member.Batch = batches.Count;
                var vertexCount = member.SlotVertexCount[slot];
                if (vertexCount == 0) continue;
                var firstVertex = member.SlotFirstVertex[slot];
                var placed = data.AppendVertices(member.Mesh, member.Position, firstVertex, vertexCount);
                if (RepeatsTiles && Look.LitByFaceDirection) LightFaces(ref data, member.Mesh, slot, placed - firstVertex, firstVertex, vertexCount);
                var count = AppendSlot(ref data, member.Mesh, slot, placed - firstVertex);
                member.SlotIndexCount[slot] = count;
                at += count;
            }
        }
        batches.Add(data.Upload());
    }

    // The span of vertices each slot's triangles use; a mesh written face direction by face direction has
    // spans that do not overlap, so its vertices are uploaded once.
    private static void FindSlotVertices(ref RegionMember member)
    {
        Span<int> low = stackalloc int[FacingSlots.Count];
        Span<int> high = stackalloc int[FacingSlots.Count];
        low.Fill(int.MaxValue);
        high.Fill(-1);
        var triangles = member.Mesh.Triangles[..member.IndexCount];
        var groups = member.Mesh.FacingGroups;
        if (groups.IsEmpty) Widen(triangles, FacingSlots.Unfaced, low, high);
        var at = 0;
        foreach (var group in groups)
        {
            Widen(triangles.Slice(at, group.IndexCount), FacingSlots.Of(group.Facing), low, high);
            at += group.IndexCount;
        }
        member.SlotVertexTotal = 0;
        for (var slot = 0; slot < FacingSlots.Count; slot++)
        {
            var count = high[slot] < 0 ? 0 : high[slot] - low[slot] + 1;
            member.SlotFirstVertex[slot] = count == 0 ? 0 : low[slot];
            member.SlotVertexCount[slot] = count;
            member.SlotVertexTotal += count;
        }
    }

    private static void Widen(ReadOnlySpan<int> triangles, int slot, Span<int> low, Span<int> high)
    {
        foreach (var i in triangles)
        {
            if (i < low[slot]) low[slot] = i;
            if (i > high[slot]) high[slot] = i;
        }
    }

    // Lights the colours of the slot's vertices just placed (moved by the shift) by the way its faces look, for
    // the shader of tiled regions, which leaves that to the colours; a triangle of no facing group is lit by
    // its own normal.
    private static void LightFaces(ref GpuMeshData data, Mesh mesh, int slot, int shift, int firstVertex, int vertexCount)
    {
        if (slot != FacingSlots.Unfaced)
        {
            data.LightColors(firstVertex + shift, vertexCount, FacingSlots.LightOf(slot));
            return;
        }
        // A vertex shared by triangles is lit once, by the last of them.
        var lights = ArrayPool<float>.Shared.Rent(vertexCount);
        lights.AsSpan(0, vertexCount).Clear();
        var vertices = mesh.Vertices;
        foreach (var run in new SlotRuns(mesh, slot))
        {
            for (var t = 0; t + 2 < run.Length; t += 3)
            {
                var (a, b, c) = (run[t], run[t + 1], run[t + 2]);
                var light = FacingSlots.LightOf(FacingSlots.OfNormal(Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a])));
                lights[a - firstVertex] = lights[b - firstVertex] = lights[c - firstVertex] = light;
            }
        }
        for (var i = 0; i < vertexCount; i++)
        {
            if (lights[i] > 0f) data.LightColors(firstVertex + shift + i, 1, lights[i]);
        }
        ArrayPool<float>.Shared.Return(lights);
    }

    // Appends the mesh's triangles of one slot, each index moved by the shift; answers how many indices.
    private static int AppendSlot(ref GpuMeshData data, Mesh mesh, int slot, int shift)
    {
        var appended = 0;
        foreach (var run in new SlotRuns(mesh, slot))
        {
            data.AppendIndices(run, shift);
            appended += run.Length;
        }
        return appended;
    }

    // The boxes of the slot's stretches, in the order its triangles are laid out (as AppendSlot lays them).
    private void AddBoxes(in RegionMember member, int slot)
    {
        var filled = 0;
        foreach (var run in new SlotRuns(member.Mesh, slot)) AddBoxes(member.Mesh.Vertices, run, member.Position, ref filled);
    }

    // Widens the last box by each index, starting a new one every BoxIndices; filled counts the last box's indices.
    private void AddBoxes(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, Vector3 position, ref int filled)
    {
        foreach (var index in indices)
        {
            var v = vertices[index] + position;
            if (filled == 0)
            {
                if (boxCount == boxMin.Length)
                {
                    Array.Resize(ref boxMin, boxCount * 2);
                    Array.Resize(ref boxMax, boxCount * 2);
                }
                boxMin[boxCount] = boxMax[boxCount] = v;
                boxCount++;
            }
            else
            {
                boxMin[boxCount - 1] = Vector3.Min(boxMin[boxCount - 1], v);
                boxMax[boxCount - 1] = Vector3.Max(boxMax[boxCount - 1], v);
            }
            filled = (filled + 1) % BoxIndices;
        }
    }

    private static bool Drawable(Mesh mesh) =>
        mesh.Vertices.Length > 0 && mesh.Vertices.Length <= GpuMeshData.MaxVertices && mesh.Triangles.Length >= 3 && GpuMeshData.IndicesFit(mesh);

    public void Free()
    {
        foreach (var gpu in batches) Raylib_cs.Raylib.UnloadMesh(gpu);
        batches.Clear();
    }
}
