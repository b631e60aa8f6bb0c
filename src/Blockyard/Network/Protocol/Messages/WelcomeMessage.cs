namespace Blockyard.Network.Protocol.Messages;

/// <summary>
/// The server lets a player in: their id among the players, where they stand and look, how far chunks reach,
/// and the world's seed, which shades the faces at the edge of what the client holds as the server's would.
/// </summary>
public readonly record struct WelcomeMessage(int Id, Vector3 Position, float Yaw, float Pitch, int ViewRange, int Seed)
{
    public ReadOnlySpan<byte> Encode()
    {
        var w = MessageWriter.Begin(MessageType.Welcome);
        w.WriteInt(Id);
        w.WriteVector3(Position);
        w.WriteFloat(Yaw);
        w.WriteFloat(Pitch);
        w.WriteInt(ViewRange);
        w.WriteInt(Seed);
        return w.Written;
    }

    public static WelcomeMessage Read(ref MessageReader r)
    {
        var welcome = new WelcomeMessage(r.ReadInt(), r.ReadVector3(), r.ReadFloat(), r.ReadFloat(), r.ReadInt(), r.ReadInt());
        r.End();
        if (welcome.ViewRange is < 16 or > 16 * 16) throw new MalformedMessageException($"{welcome.ViewRange} is no view range");
        return welcome;
    }
}
