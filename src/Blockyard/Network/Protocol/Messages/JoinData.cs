namespace Blockyard.Network.Protocol.Messages;

/// <summary>What a client sends with its request to join: the protocol version first, so any version can read it, then the name.</summary>
public static class JoinData
{
    // Longer names are read so they can be refused by name, not as noise.
    private const int ReadableNameChars = 64;

    public static ReadOnlySpan<byte> Encode(string name)
    {
        var w = MessageWriter.BeginEmpty();
        w.WriteUShort(WireProtocol.Version);
        w.WriteText(name);
        return w.Written;
    }

    /// <summary>The version the client speaks, and its name when that version is this one.</summary>
    public static (ushort Version, string? Name) Decode(ReadOnlySpan<byte> data)
    {
        var r = new MessageReader(data);
        var version = r.ReadUShort();
        if (version != WireProtocol.Version) return (version, null);
        var name = r.ReadText(ReadableNameChars);
        r.End();
        return (version, name);
    }
}
