namespace Blockyard.Network.Protocol.Messages;

/// <summary>Each player's round trip to the server, in milliseconds, once a second, for the list of players.</summary>
public static class RoundTripsMessage
{
    /// <summary>Players one message holds.</summary>
    public const int MaxPlayers = byte.MaxValue;

    private const int EntryBytes = 6;

    public static ReadOnlySpan<byte> Encode(ReadOnlySpan<(int Id, int Ms)> players)
    {
        var w = MessageWriter.Begin(MessageType.RoundTrips);
        w.WriteByte((byte)players.Length);
        foreach (var (id, ms) in players)
        {
            w.WriteInt(id);
            w.WriteUShort((ushort)Math.Clamp(ms, 0, ushort.MaxValue));
        }
        return w.Written;
    }

    public static void Decode(ref MessageReader r, List<(int Id, int Ms)> into)
    {
        var count = r.ReadByte();
        if (r.Remaining != count * EntryBytes) throw new MalformedMessageException($"{count} round trips do not fit the message");
        for (var i = 0; i < count; i++) into.Add((r.ReadInt(), r.ReadUShort()));
    }
}
