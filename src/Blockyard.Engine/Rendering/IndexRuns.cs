using System.Runtime.InteropServices;
using Raylib_cs;

namespace Blockyard.Engine;

/// <summary>
/// The runs of 16-bit triangle indices to draw from one bound vertex array, gathered and then drawn in a
/// single multi-draw call where the system's OpenGL library offers it, else a draw a run. One call lets
/// the driver check its state once for all the runs, so a region's members can be left out one by one
/// without a draw call for each stretch between them.
/// </summary>
internal sealed partial class IndexRuns
{
    private const int Triangles = 0x0004;
    private const int UnsignedShort = 0x1403;

    private int[] counts = new int[64];
    private nint[] offsets = new nint[64];
    private bool multiDrawMissing = !OperatingSystem.IsLinux();

    public int Count { get; private set; }

    /// <summary>The run gathered at <paramref name="index"/>.</summary>
    public (int First, int Count) this[int index] => ((int)(offsets[index] / sizeof(ushort)), counts[index]);

    /// <summary>Indices in all the runs gathered.</summary>
    public int IndexCount { get; private set; }

    /// <summary>Adds the run of <paramref name="indexCount"/> indices from <paramref name="firstIndex"/> on, joining it to the last run where it follows on.</summary>
    public void Add(int firstIndex, int indexCount)
    {
        if (indexCount <= 0) return;
        IndexCount += indexCount;
        var offset = (nint)firstIndex * sizeof(ushort);
        if (Count > 0 && offsets[Count - 1] + counts[Count - 1] * sizeof(ushort) == offset)
        {
            counts[Count - 1] += indexCount;
            return;
        }
        if (Count == counts.Length)
        {
            Array.Resize(ref counts, Count * 2);
            Array.Resize(ref offsets, Count * 2);
        }
        counts[Count] = indexCount;
        offsets[Count] = offset;
        Count++;
    }

    /// <summary>Forgets the runs gathered without drawing them.</summary>
    public void Clear()
    {
        Count = 0;
        IndexCount = 0;
    }

    /// <summary>Draws the runs gathered from the vertex array bound now and forgets them; answers the draw calls made.</summary>
    public unsafe int Draw()
    {
        var calls = 0;
        if (Count > 0 && !multiDrawMissing)
        {
            try
            {
                fixed (int* c = counts)
                fixed (nint* o = offsets)
                {
                    glMultiDrawElements(Triangles, c, UnsignedShort, o, Count);
                }
                calls = 1;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                multiDrawMissing = true;
            }
        }
        if (calls == 0)
        {
            for (var i = 0; i < Count; i++) Rlgl.DrawVertexArrayElements((int)(offsets[i] / sizeof(ushort)), counts[i], null);
            calls = Count;
        }
        Clear();
        return calls;
    }

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glMultiDrawElements(int mode, int* count, int type, nint* indices, int drawCount);
}
