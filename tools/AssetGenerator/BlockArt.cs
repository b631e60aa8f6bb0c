namespace Blockyard.AssetGenerator;

/// <summary>A tile of the atlas: column from the left, row from the bottom, and its picture.</summary>
internal sealed record AtlasTile(int Column, int Row, Canvas Picture);

/// <summary>How one block looks: its top, side and bottom tiles, and whether it is a plant.</summary>
internal sealed record BlockArt(string Name, AtlasTile Top, AtlasTile Side, AtlasTile Bottom, bool IsPlant = false)
{
    /// <summary>Every block of the game with the atlas tiles the registry gives it.</summary>
    public static IReadOnlyList<BlockArt> All()
    {
        var dirt = new AtlasTile(2, 23, BlockTiles.Dirt());
        var grassTop = new AtlasTile(0, 23, BlockTiles.GrassTop());
        var grassSide = new AtlasTile(3, 23, BlockTiles.GrassSide());
        var tallGrass = new AtlasTile(8, 21, BlockTiles.TallGrass());
        var stone = new AtlasTile(1, 23, BlockTiles.Stone());
        var sand = new AtlasTile(2, 22, BlockTiles.Sand());
        var logTop = new AtlasTile(5, 22, BlockTiles.LogTop());
        var logSide = new AtlasTile(4, 22, BlockTiles.LogSide());
        var leaves = new AtlasTile(5, 20, BlockTiles.Leaves());
        var cactusTop = new AtlasTile(5, 19, BlockTiles.CactusTop());
        var cactusSide = new AtlasTile(6, 19, BlockTiles.CactusSide());
        var cactusBottom = new AtlasTile(7, 19, BlockTiles.CactusBottom());
        return
        [
            new("Dirt", dirt, dirt, dirt),
            new("Grass", grassTop, grassSide, dirt),
            new("TallGrass", tallGrass, tallGrass, tallGrass, IsPlant: true),
            new("Stone", stone, stone, stone),
            new("Sand", sand, sand, sand),
            new("Log", logTop, logSide, logTop),
            new("Leaves", leaves, leaves, leaves),
            new("Cactus", cactusTop, cactusSide, cactusBottom),
        ];
    }
}
