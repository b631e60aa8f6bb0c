/*
 * Checks the block registry that BlockList.Fill builds and the two ways of looking blocks up in
 * it. Ids follow the position in BlockList.Blocks, names give the first match, and Block.GetBlock
 * falls back to a default block where BlockList.GetBlock returns null. The registry is static and
 * one test fills it again, so each test begins with TestGame.Start.
 */
using Blockyard.Blocks;

namespace Blockyard.Tests.Blocks;

public class BlockRegistryTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so this runs before every one of them and the
    /// count of eight holds at the start.
    /// </summary>
    public BlockRegistryTests() => TestGame.Start();

    [Theory]
    [InlineData(0, "Dirt", true, 2, 23, 2, 23, 2, 23, "Dirt")]
    [InlineData(1, "Grass", true, 0, 23, 3, 23, 2, 23, "Grass block")]
    [InlineData(2, "TallGrass", false, 8, 21, 8, 21, 8, 21, "Tall grass")]
    [InlineData(3, "Stone", true, 1, 23, 1, 23, 1, 23, "Stone")]
    [InlineData(4, "Sand", true, 2, 22, 2, 22, 2, 22, "Sand")]
    [InlineData(5, "Log", true, 5, 22, 4, 22, 5, 22, "Log")]
    [InlineData(6, "Leaves", true, 5, 20, 5, 20, 5, 20, "Leaves")]
    [InlineData(7, "Cactus", true, 5, 19, 6, 19, 7, 19, "Cactus")]
    public void FillRegistersEachBlockAtItsId(int id, string name, bool collider, int tX, int tY, int sX, int sY, int bX, int bY, string shown)
    {
        var block = BlockList.Blocks[id];
        Assert.Equal(8, BlockList.Blocks.Count);
        Assert.Equal((name, id, collider, shown), (block.BlockName, block.BlockID, block.IsCollider, block.DisplayName));
        Assert.Equal((tX, tY, sX, sY, bX, bY),
            (block.TextureX, block.TextureY, block.TextureXSide, block.TextureYSide, block.TextureXBottom, block.TextureYBottom));
        Assert.Equal((false, 64, false, Blockyard.Engine.Color.White), (block.Transparent, block.BlockMaxStack, block.BlockGlow, block.BlockColor));
        // All three lookups must hand out the registered object itself, since blocks are compared
        // by reference elsewhere, as when carried items are counted.
        Assert.Same(block, Block.GetBlock(name));
        Assert.Same(block, Block.GetBlock(id));
        Assert.Same(block, BlockList.GetBlock(name));
    }

    /// <summary>
    /// Names match exactly: a change of case or a trailing space is enough to miss.
    /// </summary>
    [Theory]
    [InlineData("dirt")]
    [InlineData("DIRT")]
    [InlineData("Dirt ")]
    [InlineData("")]
    public void UnknownNameGivesAFreshDefaultBlockOrNone(string name)
    {
        var first = Block.GetBlock(name);
        AssertDefault(first);
        // Each miss makes a new object, so two unknown blocks are not the same block and neither
        // enters the registry.
        Assert.NotSame(first, Block.GetBlock(name));
        Assert.DoesNotContain(first, BlockList.Blocks);
        Assert.Null(BlockList.GetBlock(name));
    }

    /// <summary>
    /// 8 is the first id past the filled list and -1 the id a default block itself carries.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void UnknownIdGivesADefaultBlock(int id) => AssertDefault(Block.GetBlock(id));

    [Fact]
    public void SecondFillAppendsButLookupsKeepTheFirstEntries()
    {
        var firstDirt = BlockList.Blocks[0];
        BlockList.Fill();

        // Filling does not clear the list: the second eight blocks get the ids 8 to 15. A name
        // still finds the first Dirt, while id 8 finds the second.
        Assert.Equal(16, BlockList.Blocks.Count);
        Assert.Equal(Enumerable.Range(0, 16), BlockList.Blocks.Select(b => b.BlockID));
        Assert.Same(firstDirt, Block.GetBlock("Dirt"));
        Assert.Same(firstDirt, BlockList.GetBlock("Dirt"));
        Assert.Same(BlockList.Blocks[8], Block.GetBlock(8));
        Assert.Equal("Dirt", Block.GetBlock(8).BlockName);
    }

    [Fact]
    public void ConstructorsFillMissingTilesFromTheTop()
    {
        var single = new Block("Single", true, 3, 4);
        var twoTiles = new Block("Two", false, 3, 4, 5, 6);

        Assert.Equal((3, 4, 3, 4, 3, 4), Tiles(single));
        Assert.Equal((3, 4, 5, 6, 3, 4), Tiles(twoTiles));
        Assert.True(single.Transparent);
        // A block takes the list's current count as its id but does not add itself: with eight
        // registered, the id is 8 and the count stays 8.
        Assert.Equal(BlockList.Blocks.Count, twoTiles.BlockID);
        Assert.Null(single.ItemView);
    }

    private static (int, int, int, int, int, int) Tiles(Block b) =>
        (b.TextureX, b.TextureY, b.TextureXSide, b.TextureYSide, b.TextureXBottom, b.TextureYBottom);

    private static void AssertDefault(Block block)
    {
        Assert.Equal((-1, true, true, (string?)null, 0), (block.BlockID, block.Transparent, block.IsCollider, block.BlockName, block.BlockMaxStack));
        Assert.Equal((0, 0, 0, 0, 0, 0), Tiles(block));
        Assert.Null(block.ItemView);
    }
}
