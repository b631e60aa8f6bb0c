namespace Blockyard.Network.Protocol.Messages;

/// <summary>A client's own movement, 20 times a second on the sequenced channel: only the newest counts.</summary>
public readonly record struct MoveUpdate(Vector3 Position, Vector3 Velocity, float Yaw, float Pitch, bool Flying)
{
    public ReadOnlySpan<byte> Encode()
    {
        var w = MessageWriter.Begin(MessageType.Move);
        w.WriteVector3(Position);
        w.WriteVector3(Velocity);
        w.WriteFloat(Yaw);
        w.WriteFloat(Pitch);
        w.WriteBool(Flying);
        return w.Written;
    }

    public static MoveUpdate Read(ref MessageReader r)
    {
        var move = new MoveUpdate(r.ReadVector3(), r.ReadVector3(), r.ReadFloat(), r.ReadFloat(), r.ReadBool());
        r.End();
        return move;
    }
}

/// <summary>Where one other player is and looks.</summary>
public readonly record struct PlayerPlace(int Id, Vector3 Position, float Yaw, float Pitch);

/// <summary>The other players' places, 20 times a second, in messages small enough for one packet each.</summary>
public static class PlayersMovedMessage
{
    /// <summary>Places one message holds: each is 24 bytes, and a sequenced message is one packet.</summary>
    public const int MaxPlaces = 40;

    private const int PlaceBytes = 24;

    public static ReadOnlySpan<byte> Encode(ReadOnlySpan<PlayerPlace> places)
    {
        var w = MessageWriter.Begin(MessageType.PlayersMoved);
        w.WriteByte((byte)places.Length);
        foreach (var p in places)
        {
            w.WriteInt(p.Id);
            w.WriteVector3(p.Position);
            w.WriteFloat(p.Yaw);
            w.WriteFloat(p.Pitch);
        }
        return w.Written;
    }

    public static void Decode(ref MessageReader r, List<PlayerPlace> into)
    {
        var count = r.ReadByte();
        if (count > MaxPlaces || r.Remaining != count * PlaceBytes) throw new MalformedMessageException($"{count} places do not fit the message");
        for (var i = 0; i < count; i++) into.Add(new PlayerPlace(r.ReadInt(), r.ReadVector3(), r.ReadFloat(), r.ReadFloat()));
    }
}
