/*
 * Copies the top, side and bottom tile of each block into one square picture, at the column and
 * row the tile itself carries; where two tiles name the same cell, the later one wins.
 */
namespace Blockyard.AssetGenerator;

/// <summary>The block atlas: 24 × 24 tiles, rows counted from the bottom of the picture.</summary>
internal static class AtlasPainter
{
    public const int Tiles = 24;

    public static Canvas Paint(IEnumerable<BlockArt> blocks)
    {
        var atlas = new Canvas(Tiles * BlockTiles.Size, Tiles * BlockTiles.Size);
        foreach (var block in blocks)
        {
            foreach (var tile in new[] { block.Top, block.Side, block.Bottom }) Place(atlas, tile);
        }
        return atlas;
    }

    private static void Place(Canvas atlas, AtlasTile tile)
    {
        var left = tile.Column * BlockTiles.Size;
        // The canvas counts y from the top, so row 0 goes to the lowest band, 23 tiles down, and
        // row 23 to the top.
        var top = (Tiles - 1 - tile.Row) * BlockTiles.Size;
        for (var y = 0; y < BlockTiles.Size; y++)
        {
            for (var x = 0; x < BlockTiles.Size; x++) atlas[left + x, top + y] = tile.Picture[x, y];
        }
    }
}
