/*
 * Tests the store of ready-made chunk messages that sits on top of a server's world. A message is
 * kept for as long as the chunk's revision stays the same, and a chunk the world does not have
 * ready gives none. The world in memory lets a test raise a revision or hold a chunk back at will.
 */
using System.Numerics;
using Blockyard.Network.Protocol;
using Blockyard.Network.Protocol.Messages;
using Blockyard.Network.Server;

namespace Blockyard.Tests.Network;

public sealed class ChunkMessagesTests
{
    [Fact]
    public void AChunksMessageIsCodedOnceARevisionAndAnEditCodesItAgain()
    {
        var world = new MemoryServerWorld(NetRig.Blocks);
        var messages = new ChunkMessages(world);
        var key = new Vector3(0, -16, 0);

        Assert.True(messages.TryGet(key, out var first, out _));
        Assert.True(messages.TryGet(key, out var again, out _));
        // The same array, not merely equal bytes, shows that the chunk was not coded twice.
        Assert.Same(first, again);

        world.Apply(new CellPosition(3, -4, 5), 0);
        Assert.True(messages.TryGet(key, out var edited, out var revision));

        var cells = new byte[CellRuns.CellCount];
        // The first byte is the message's type, which the decoder does not expect.
        var reader = new MessageReader(edited.AsSpan(1));
        Assert.Equal((key, 1u), ChunkCellsMessage.Decode(ref reader, cells));
        Assert.Equal(1u, revision);
        Assert.Equal(0, cells[MemoryServerWorld.Index(new CellPosition(3, -4, 5))]);
        Assert.Equal(world.Stone, cells[MemoryServerWorld.Index(new CellPosition(3, -5, 5))]);
    }

    [Fact]
    public void AChunkNotReadyHasNoMessage()
    {
        var world = new MemoryServerWorld(NetRig.Blocks);
        world.HeldBack.Add(Vector3.Zero);

        Assert.False(new ChunkMessages(world).TryGet(Vector3.Zero, out _, out _));
    }
}
