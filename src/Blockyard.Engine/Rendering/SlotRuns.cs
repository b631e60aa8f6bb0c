namespace Blockyard.Engine;

/// <summary>
/// The runs of a mesh's triangle indices that go in one facing slot, in the mesh's order: its facing groups
/// that face that way, or, for a mesh without groups, all its whole triangles in the unfaced slot. What a
/// region lays out of a slot, and what it and the draws find out about the slot, follow the same runs.
/// </summary>
internal ref struct SlotRuns
{
    private readonly ReadOnlySpan<int> triangles;
    private readonly ReadOnlySpan<FacingGroup> groups;
    private readonly int slot;
    private int group;
    private int next;

    public SlotRuns(Mesh mesh, int slot)
    {
        triangles = mesh.Triangles;
        groups = mesh.FacingGroups;
        this.slot = slot;
        group = -1;
    }

    public ReadOnlySpan<int> Current { get; private set; }

    public readonly SlotRuns GetEnumerator() => this;

    public bool MoveNext()
    {
        if (groups.IsEmpty)
        {
            if (group++ >= 0 || slot != FacingSlots.Unfaced) return false;
            Current = triangles[..(triangles.Length / 3 * 3)];
            return true;
        }
        while (++group < groups.Length)
        {
            var start = next;
            next += groups[group].IndexCount;
            if (FacingSlots.Of(groups[group].Facing) != slot) continue;
            Current = triangles[start..next];
            return true;
        }
        return false;
    }
}
