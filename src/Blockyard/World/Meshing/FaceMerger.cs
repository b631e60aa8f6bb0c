using System.Numerics;
using System.Runtime.CompilerServices;
using Blockyard.Blocks;
using Blockyard.World.Cells;

namespace Blockyard.World.Meshing;

/// <summary>
/// Merges the seen faces of one direction of a chunk into as few quads as it can: the faces lie in layers
/// along their axis, and in each layer neighbouring faces of the same block with the same corner shading
/// grow into rectangles, first along a row, then over the rows above. The quads come layer by layer, those
/// nearest an eye that sees them first, and row by row, which the window relies on to find the faces in view.
/// A face whose shading changes along an axis does not merge along it, so every corner keeps the shade it has
/// unmerged. A face left alone is written exactly as the unmerged build writes it. Each thread has its own
/// merger, lent to its builds.
/// </summary>
internal sealed class FaceMerger
{
    private const int Size = ChunkCells.Width;

    // Per layer of the direction being merged: the key of the face at each place (a, b) of the layer's plane,
    // and per row b a bit for each a that holds a face. Writing clears the bits it takes, so each direction
    // starts clear. A key is read only where its bit is set, so keys are never cleared.
    private readonly ushort[] keys = new ushort[Size * Size * Size];
    private readonly ushort[] rows = new ushort[Size * Size];

    [ThreadStatic] private static FaceMerger? threadMerger;

    public static FaceMerger ForThread() => threadMerger ??= new FaceMerger();

    /// <summary>
    /// Notes a seen face of the cube of cell (x, y, z), of the direction written next: the kind of the cell
    /// (its entry in the masks' palette; each entry is a block object of its own) and the vertices its
    /// shading darkens.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(CubeFace face, int x, int y, int z, int kind, int shaded)
    {
        var (layer, a, row) = Place(face, x, y, z);
        var rowIndex = layer * Size + row;
        keys[rowIndex * Size + a] = (ushort)(kind << 4 | shaded);
        rows[rowIndex] |= (ushort)(1 << a);
    }

    /// <summary>The quads of the faces noted, which are of the given direction, layer by layer (see <see cref="LayerAt"/>) and row by row.</summary>
    public void Write(ref ChunkMeshWriter solid, CubeFace face, ChunkSurroundings masks, float textureOffset, Color shadow)
    {
        for (var step = 0; step < Size; step++) WriteLayer(ref solid, face, LayerAt(face, step), masks, textureOffset, shadow);
    }

    /// <summary>
    /// The layer of a direction's faces written at the given step: those nearest an eye that can see them
    /// first, so the window draws the near faces of a chunk before the ones they hide: from the highest
    /// layer down for the faces that look along their axis, from the lowest up for the others.
    /// </summary>
    public static int LayerAt(CubeFace face, int step) => face is CubeFace.Front or CubeFace.Top or CubeFace.Right ? Size - 1 - step : step;

    /// <summary>The quads of the faces noted in one layer, row by row.</summary>
    public void WriteLayer(ref ChunkMeshWriter solid, CubeFace face, int layer, ChunkSurroundings masks, float textureOffset, Color shadow)
    {
        var layerRow = layer * Size;
        // Most layers hold no face of the direction: one test skips them.
        if (!rows.AsSpan(layerRow, Size).ContainsAnyExcept((ushort)0)) return;
        Span<ushort> alone = stackalloc ushort[Size];
        FindAlone(layerRow, alone);
        for (var row = 0; row < Size; row++)
        {
            WriteAlone(ref solid, face, layer, row, alone[row], masks, textureOffset, shadow);
            // The row's faces from the lowest a up: each starts a quad, which takes the like faces after
            // it in the row and then the rows above it can cover too.
            var rowIndex = layerRow + row;
            for (int bits = rows[rowIndex]; bits != 0;)
            {
                var a = BitOperations.TrailingZeroCount(bits);
                var key = keys[rowIndex * Size + a];
                var shaded = key & 0b1111;
                var width = Run(bits, rowIndex * Size, a, key, SameAlongU(shaded));
                var span = (1 << width) - 1 << a;
                var height = 1 + RowsAbove(rowIndex, Size - 1 - row, a, width, span, key, SameAlongV(shaded));
                bits &= ~span;
                var (x, y, z) = Cell(face, layer, a, row);
                WriteQuad(ref solid, face, x, y, z, width, height, masks.KindBlock(key >> 4), textureOffset, shaded, shadow);
            }
            rows[rowIndex] = 0;
        }
    }

    // The faces of the layer's rows with no face next to them in the layer, which no quad can grow over:
    // each is its own quad, written without a search for a rectangle. Most faces of a chunk of scattered
    // blocks are so.
    private void FindAlone(int layerRow, Span<ushort> alone)
    {
        var layerRows = rows.AsSpan(layerRow, Size);
        for (var row = 0; row < Size; row++)
        {
            int bits = layerRows[row];
            var below = row > 0 ? layerRows[row - 1] : 0;
            var above = row < Size - 1 ? layerRows[row + 1] : 0;
            alone[row] = (ushort)(bits & ~(bits << 1 | bits >> 1 | below | above));
        }
    }

    // Writes the row's lone faces and takes them from the row.
    private void WriteAlone(ref ChunkMeshWriter solid, CubeFace face, int layer, int row, int alone, ChunkSurroundings masks, float textureOffset,
        Color shadow)
    {
        var rowIndex = layer * Size + row;
        rows[rowIndex] &= (ushort)~alone;
        for (; alone != 0; alone &= alone - 1)
        {
            var a = BitOperations.TrailingZeroCount(alone);
            var key = keys[rowIndex * Size + a];
            var (x, y, z) = Cell(face, layer, a, row);
            solid.Reserve(CubeFaces.VertexCount, CubeFaces.IndexCount);
            solid.AddCubeFace(face, x, y, z, masks.KindBlock(key >> 4), textureOffset, key & 0b1111, shadow);
        }
    }

    /// <summary>Forgets the faces noted; after a build that failed halfway, before the next uses the merger.</summary>
    public void Clear() => Array.Clear(rows);

    // The length of the run of faces of one key that starts at a on the row's bits. The loops here ask the
    // shading last: most faces have no like neighbour, which the processor guesses well, while the shading
    // changes from face to face.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Run(int bits, int firstKey, int a, int key, bool mayGrow)
    {
        var width = 1;
        while (a + width < Size && (bits >> (a + width) & 1) != 0 && keys[firstKey + a + width] == key && mayGrow) width++;
        return width;
    }

    // How many rows above the row (of the rows left in the layer) hold the same faces under span, which
    // are then taken from them.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int RowsAbove(int rowIndex, int rowsLeft, int a, int width, int span, int key, bool mayGrow)
    {
        var above = 0;
        while (above < rowsLeft && RowMatches(rowIndex + above + 1, a, width, span, key) && mayGrow) above++;
        for (var r = rowIndex + 1; r <= rowIndex + above; r++) rows[r] &= (ushort)~span;
        return above;
    }

    private bool RowMatches(int rowIndex, int a, int width, int span, int key)
    {
        if ((rows[rowIndex] & span) != span) return false;
        var first = rowIndex * Size + a;
        for (var i = 0; i < width; i++)
        {
            if (keys[first + i] != key) return false;
        }
        return true;
    }

    private static void WriteQuad(ref ChunkMeshWriter solid, CubeFace face, int x, int y, int z, int width, int height, Block b, float textureOffset,
        int shaded, Color shadow)
    {
        solid.Reserve(CubeFaces.VertexCount, CubeFaces.IndexCount);
        if (width == 1 && height == 1) solid.AddCubeFace(face, x, y, z, b, textureOffset, shaded, shadow);
        else solid.AddMergedFace(face, x, y, z, BoxSize(face, width, height), width, height, b, textureOffset, shaded, shadow);
    }

    // Vertices 0 and 1 (and 3 and 2) lie along a face's first tile axis, 1 and 2 (and 0 and 3) along its second.
    private static bool SameAlongU(int shaded) => ((shaded ^ shaded >> 1) & 1) == 0 && ((shaded >> 2 ^ shaded >> 3) & 1) == 0;

    private static bool SameAlongV(int shaded) => ((shaded >> 1 ^ shaded >> 2) & 1) == 0 && ((shaded ^ shaded >> 3) & 1) == 0;

    // A direction's layer runs along its axis; a runs along the face's first tile axis, b along its second.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (int Layer, int A, int B) Place(CubeFace face, int x, int y, int z) => face switch
    {
        CubeFace.Front or CubeFace.Back => (z, x, y),
        CubeFace.Top or CubeFace.Bottom => (y, x, z),
        _ => (x, z, y),
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (int X, int Y, int Z) Cell(CubeFace face, int layer, int a, int b) => face switch
    {
        CubeFace.Front or CubeFace.Back => (a, b, layer),
        CubeFace.Top or CubeFace.Bottom => (a, layer, b),
        _ => (layer, b, a),
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 BoxSize(CubeFace face, int width, int height) => face switch
    {
        CubeFace.Front or CubeFace.Back => new Vector3(width, height, 1),
        CubeFace.Top or CubeFace.Bottom => new Vector3(width, 1, height),
        _ => new Vector3(1, height, width),
    };
}
