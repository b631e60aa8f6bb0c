using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Player;
using Blockyard.Tests.World;
using Blockyard.World.Chunks;

namespace Blockyard.Tests.Player;

/// <summary>Where play starts once the ground is loaded: on the start column, or beside a tree or cactus standing there.</summary>
public sealed class StartColumnTests
{
    private const int Ground = 10;
    private static readonly Vector3 Feet = new(7.5f, Ground + 1, 8.5f);

    [Theory]
    [InlineData(null, false)]
    [InlineData("Log", true)]
    [InlineData("Leaves", true)]
    [InlineData("Cactus", true)]
    [InlineData("Stone", false)]
    public void AStartColumnToppedByATreeOrCactusMovesToTheNearestGround(string? onTop, bool moves)
    {
        using var world = new TempWorld();
        // The chunks around the start: ground up to y 10, air above.
        foreach (var x in new[] { -16, 0, 16 })
        foreach (var z in new[] { -16, 0, 16 })
        {
            TestChunks.Create(new Vector3(x, 16, z), register: true).generatedMap = true;
            var chunk = TestChunks.Create(new Vector3(x, 0, z), register: true);
            chunk.generatedMap = true;
            for (var cx = 0; cx < Chunk.Width; cx++)
            for (var cz = 0; cz < Chunk.Width; cz++)
            for (var y = 0; y <= Ground; y++)
                chunk.map![cx, y, cz] = BlockList.GetBlock(y == Ground ? "Grass" : "Dirt");
        }
        // A block two cells above the ground of the start column, as a trunk or a crown would be.
        if (onTop != null) Chunk.GetChunk(new Vector3(8, 12, 8))!.map![8, 12, 8] = BlockList.GetBlock(onTop);

        var start = StartColumn.Find(Feet);

        if (!moves)
        {
            Assert.Equal(onTop == null ? Feet : Feet + new Vector3(0, 2, 0), start);
            return;
        }
        Assert.Equal(Ground + 1, start.Y);
        Assert.Equal(1f, Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(Feet.X, Feet.Z)));
    }
}
