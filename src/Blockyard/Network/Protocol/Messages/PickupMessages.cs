using Blockyard.Blocks;

namespace Blockyard.Network.Protocol.Messages;

/// <summary>
/// A pickup lies in a cell: a new one, or one that fell or was lifted there. Sent on the chunk channel, after
/// its chunk's cells, so a client never hears of a pickup before the chunk it lies in.
/// </summary>
public readonly record struct PickupAdded(int Id, byte Block, CellPosition Cell)
{
    public ReadOnlySpan<byte> Encode()
    {
        var w = MessageWriter.Begin(MessageType.PickupAdded);
        w.WriteInt(Id);
        w.WriteByte(Block);
        Cell.Write(w);
        return w.Written;
    }

    /// <summary>Reads the pickup; its block must be one of <paramref name="blocks"/>, and not air.</summary>
    public static PickupAdded Read(ref MessageReader r, IReadOnlyList<Block> blocks)
    {
        var added = new PickupAdded(r.ReadInt(), r.ReadByte(), CellPosition.Read(ref r));
        r.End();
        if (CellBytes.BlockOf(added.Block, blocks) == null) throw new MalformedMessageException("a pickup of air");
        return added;
    }
}

/// <summary>A pickup is gone: taken by a player, or no more to be seen (the server let it go, or it fell out of the chunks the client holds).</summary>
public readonly record struct PickupGone(int Id, int TakerId)
{
    /// <summary>The taker of a pickup that nobody took.</summary>
    public const int Nobody = -1;

    public ReadOnlySpan<byte> Encode()
    {
        var w = MessageWriter.Begin(MessageType.PickupGone);
        w.WriteInt(Id);
        w.WriteInt(TakerId);
        return w.Written;
    }

    public static PickupGone Read(ref MessageReader r)
    {
        var gone = new PickupGone(r.ReadInt(), r.ReadInt());
        r.End();
        return gone;
    }
}
