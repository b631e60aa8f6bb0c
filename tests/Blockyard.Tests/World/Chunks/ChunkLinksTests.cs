using System.Numerics;
using Blockyard.World.Chunks;

namespace Blockyard.Tests.World.Chunks;

/// <summary>
/// A chunk linked all round keeps that until a neighbour leaves, and then links the one that takes its place;
/// a neighbour beyond the view range is linked in the frame the player comes within range of it.
/// </summary>
public sealed class ChunkLinksTests
{
    [Theory]
    [InlineData(-16, 0, 0)]
    [InlineData(16, 0, 0)]
    [InlineData(0, -16, 0)]
    [InlineData(0, 16, 0)]
    [InlineData(0, 0, -16)]
    [InlineData(0, 0, 16)]
    public void ANeighbourLeavingUnlinksItAndItsSuccessorIsLinked(float x, float y, float z)
    {
        using var world = new LifecycleWorld();
        var chunk = world.CloneWithNeighbours(Vector3.Zero);
        world.Step();
        world.Step();
        Assert.True(ChunkLinks.AllLinked(chunk));

        var step = new Vector3(x, y, z);
        var leaving = Chunk.Chuncks[step];
        leaving.SceneObject.Destroy();
        world.Step();
        Assert.False(ChunkLinks.AllLinked(chunk));
        Assert.False(ChunkLinks.AllNeighboursHaveCells(chunk));

        var successor = world.CloneWithCells(step);
        world.Step();
        world.Step();
        Assert.True(ChunkLinks.AllLinked(chunk));
        Assert.True(ChunkLinks.AllNeighboursHaveCells(chunk));
        Assert.Contains(successor, new[] { chunk.left, chunk.right, chunk.bottom, chunk.top, chunk.back, chunk.front });
    }

    [Fact]
    public void ANeighbourBeyondTheViewRangeIsLinkedInTheFrameThePlayerComesWithinRange()
    {
        using var world = new LifecycleWorld();
        var chunk = world.CloneWithCells(new Vector3(80, 0, 0));
        var beyond = world.CloneWithCells(new Vector3(96, 0, 0));
        world.Step();

        // The neighbour's nearest cell is at x = 96: within the view range of 80 from x = 16 on.
        for (var x = 8f; x <= 20f; x += 0.5f)
        {
            world.Player.Position = new Vector3(x, 8, 8);
            world.Step();
            Assert.True(x >= 16 == (chunk.right == beyond), $"with the player at x = {x}");
        }
    }
}
