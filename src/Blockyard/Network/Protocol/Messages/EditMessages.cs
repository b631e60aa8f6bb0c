namespace Blockyard.Network.Protocol.Messages;

/// <summary>
/// A client's edit: the cell and what it wants there (0 breaks it, else a block id + 1 placed from the hotbar
/// slot), numbered so the answer can be matched to the prediction it confirms or undoes.
/// </summary>
public readonly record struct EditRequest(uint Sequence, CellPosition Cell, byte Block, byte Slot)
{
    public ReadOnlySpan<byte> Encode()
    {
        var w = MessageWriter.Begin(MessageType.Edit);
        w.WriteUInt(Sequence);
        Cell.Write(w);
        w.WriteByte(Block);
        w.WriteByte(Slot);
        return w.Written;
    }

    public static EditRequest Read(ref MessageReader r)
    {
        var edit = new EditRequest(r.ReadUInt(), CellPosition.Read(ref r), r.ReadByte(), r.ReadByte());
        r.End();
        return edit;
    }
}

/// <summary>The server's answer to one edit: whether it took it, and the cell as the server holds it now.</summary>
public readonly record struct EditAnswer(uint Sequence, bool Accepted, CellPosition Cell, byte Block, uint Revision)
{
    public ReadOnlySpan<byte> Encode()
    {
        var w = MessageWriter.Begin(MessageType.EditAnswer);
        w.WriteUInt(Sequence);
        w.WriteBool(Accepted);
        Cell.Write(w);
        w.WriteByte(Block);
        w.WriteUInt(Revision);
        return w.Written;
    }

    public static EditAnswer Read(ref MessageReader r)
    {
        var answer = new EditAnswer(r.ReadUInt(), r.ReadBool(), CellPosition.Read(ref r), r.ReadByte(), r.ReadUInt());
        r.End();
        return answer;
    }
}

/// <summary>A cell another player changed, for every client that holds its chunk.</summary>
public readonly record struct BlockChanged(CellPosition Cell, byte Block, uint Revision)
{
    public ReadOnlySpan<byte> Encode()
    {
        var w = MessageWriter.Begin(MessageType.BlockChanged);
        Cell.Write(w);
        w.WriteByte(Block);
        w.WriteUInt(Revision);
        return w.Written;
    }

    public static BlockChanged Read(ref MessageReader r)
    {
        var changed = new BlockChanged(CellPosition.Read(ref r), r.ReadByte(), r.ReadUInt());
        r.End();
        return changed;
    }
}
