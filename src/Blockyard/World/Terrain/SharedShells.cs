using Blockyard.World.Cells;

namespace Blockyard.World.Terrain;

/// <summary>
/// The shell terrain (see <see cref="ChunkBorderTerrain"/>) of a chunk wholly in the open air is the same
/// for every such chunk, and so is that of a chunk wholly in the ground. Most of a streamed cube lies
/// above the surface or below it, so those chunks share one array each instead of holding 1.3 KB apiece.
/// Nothing writes a shell once it is made.
/// </summary>
public sealed class SharedShells
{
    private readonly uint[] open = OpenShell();
    private readonly uint[] closed = ChunkBorderTerrain.NewColumns();

    /// <summary>The shared shell with the same bits, or the columns themselves when none has them.</summary>
    public uint[] Share(uint[] columns) =>
        columns.AsSpan().SequenceEqual(open) ? open : columns.AsSpan().SequenceEqual(closed) ? closed : columns;

    // Every shell cell open: above and below the chunk's own columns, from one below to one above beside them.
    private static uint[] OpenShell()
    {
        var columns = ChunkBorderTerrain.NewColumns();
        for (var x = -1; x <= ChunkCells.Width; x++)
        {
            for (var z = -1; z <= ChunkCells.Width; z++)
            {
                var inside = x >= 0 && x < ChunkCells.Width && z >= 0 && z < ChunkCells.Width;
                for (var y = -1; y <= ChunkCells.Height; y++)
                {
                    if (!inside || y == -1 || y == ChunkCells.Height) ChunkBorderTerrain.Record(columns, x, y, z, TerrainLayer.Air);
                }
            }
        }
        return columns;
    }
}
