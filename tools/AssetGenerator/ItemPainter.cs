using System.Numerics;

namespace Blockyard.AssetGenerator;

/// <summary>The inventory pictures: a little isometric cube of each block, or the plant itself.</summary>
internal static class ItemPainter
{
    public const int Size = 64;

    // Corners of the cube's outline in the picture.
    private static readonly Vector2 Left = new(5, 17), Back = new(32, 3), Right = new(59, 17), Front = new(32, 31);
    private static readonly Vector2 Down = new(0, 29);

    public static Canvas Paint(BlockArt block)
    {
        var picture = new Canvas(Size, Size);
        if (block.IsPlant)
        {
            PaintFlat(picture, block.Side.Picture);
            return picture;
        }
        // Light from above: the top is brightest, the right side darkest.
        PaintFace(picture, block.Top.Picture, Left, Back - Left, Front - Left, 1.0);
        PaintFace(picture, block.Side.Picture, Left, Front - Left, Down, 0.82);
        PaintFace(picture, block.Side.Picture, Front, Right - Front, Down, 0.64);
        return picture;
    }

    private static void PaintFlat(Canvas picture, Canvas tile)
    {
        var scale = Size / BlockTiles.Size;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++) picture[x, y] = tile[x / scale, y / scale];
        }
    }

    // Maps the tile onto the parallelogram origin + u·across + v·down (u, v in 0..1).
    private static void PaintFace(Canvas picture, Canvas tile, Vector2 origin, Vector2 across, Vector2 down, double light)
    {
        var determinant = across.X * down.Y - across.Y * down.X;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - origin;
                var u = (p.X * down.Y - p.Y * down.X) / determinant;
                var v = (across.X * p.Y - across.Y * p.X) / determinant;
                if (u < 0 || u >= 1 || v < 0 || v >= 1) continue;
                var texel = tile[(int)(u * BlockTiles.Size), (int)(v * BlockTiles.Size)];
                picture[x, y] = texel.Times(light);
            }
        }
    }
}
