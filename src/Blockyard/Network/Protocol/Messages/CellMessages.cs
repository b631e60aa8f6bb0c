namespace Blockyard.Network.Protocol.Messages;

/// <summary>
/// A chunk's cells from the server, coded (<see cref="CellCode"/>), with the chunk's revision: every confirmed edit of the
/// chunk raises it, so a client never lets an older copy overwrite a newer edit.
/// </summary>
public static class ChunkCellsMessage
{
    public static ReadOnlySpan<byte> Encode(Vector3 key, uint revision, ReadOnlySpan<byte> cells)
    {
        var w = MessageWriter.Begin(MessageType.ChunkCells);
        w.WriteInt((int)key.X);
        w.WriteInt((int)key.Y);
        w.WriteInt((int)key.Z);
        w.WriteUInt(revision);
        var lengthAt = w.Length;
        w.WriteUShort(0);
        var coded = CellCode.Encode(cells, w.Room(CellCode.MaxBytes));
        w.Shrink(CellCode.MaxBytes - coded);
        w.PatchUShort(lengthAt, (ushort)coded);
        return w.Written;
    }

    /// <summary>Reads the key and revision and decodes the cells into <paramref name="cells"/>.</summary>
    public static (Vector3 Key, uint Revision) Decode(ref MessageReader r, Span<byte> cells)
    {
        var key = new Vector3(ChunkCoordinate(r.ReadInt()), ChunkCoordinate(r.ReadInt()), ChunkCoordinate(r.ReadInt()));
        var revision = r.ReadUInt();
        var length = r.ReadUShort();
        if (length > CellCode.MaxBytes) throw new MalformedMessageException($"{length} bytes of cells are more than any chunk needs");
        CellCode.Decode(r.ReadBytes(length), cells);
        r.End();
        return (key, revision);
    }

    private static int ChunkCoordinate(int v) =>
        v % 16 == 0 ? v : throw new MalformedMessageException($"{v} is not a chunk key's coordinate");
}
