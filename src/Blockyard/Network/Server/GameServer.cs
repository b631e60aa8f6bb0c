/*
 * Carries a client from join request to departure. OnJoinRequest creates the session, OnConnected
 * welcomes it or sends a challenge, and OnMessage hands each message to Handle, which lets nothing
 * but a login proof through until Welcome has set LoggedIn. OnDisconnected undoes the session and
 * saves the player. The session tables are shared with Tick and no lock guards them, so the
 * callbacks and Tick must not overlap.
 */
using System.Text;
using Blockyard.Blocks;
using Blockyard.Network.Protocol;
using Blockyard.Network.Protocol.Messages;
using Blockyard.Settings;

namespace Blockyard.Network.Server;

/// <summary>
/// The server's side of the protocol: it admits or refuses those who ask to join, proves their passwords,
/// and answers what its players send; <see cref="Tick"/> streams chunks and places. Each message is decoded
/// in its own error handler: a message that does not decode, or comes out of turn, drops its sender with a
/// logged reason and touches nothing else.
/// </summary>
public sealed partial class GameServer(ServerSettings settings, IServerWorld world, IReadOnlyList<Block> blocks, PlayerFiles? files, Func<double> clockSeconds)
    : INetListener
{
    /// <summary>
    /// Keyed by connection id, and filled from the accepted join request on, so it also holds
    /// sessions that have not logged in; loops that address players have to test LoggedIn.
    /// </summary>
    private readonly Dictionary<int, ServerSession> sessions = [];
    /// <summary>
    /// The same sessions by name key, for the name check in Refusal. Both tables must gain and lose
    /// a session together, or a name stays taken after its player left.
    /// </summary>
    private readonly Dictionary<string, ServerSession> byName = [];
    private readonly CubeOrder cube = new(world.ViewRange);
    /// <summary>
    /// Shared by all sessions, so a chunk encoded for one client is reused for the next while its
    /// revision stands.
    /// </summary>
    private readonly ChunkMessages chunkMessages = new(world);

    public ServerSettings Settings { get; } = settings;

    public ServerCounts Counts { get; } = new();

    /// <summary>The players who passed their login.</summary>
    public IEnumerable<ServerSession> Players => sessions.Values.Where(s => s.LoggedIn);

    /// <summary>
    /// The chunks sent to departed players are added, so the total does not fall when a session
    /// goes.
    /// </summary>
    public int ChunksSent => sessions.Values.Sum(s => s.Chunks.ChunksSent) + chunksSentToLeft;

    private int chunksSentToLeft;

    public void OnJoinRequest(NetJoinRequest request)
    {
        if (Refusal(request.Data) is { } refusal)
        {
            Log.Write($"server: {request.Address} may not join: {refusal}");
            request.Refuse(Encoding.UTF8.GetBytes(refusal));
            return;
        }
        // Refusal has already decoded this data and checked the name, so neither a decoding error
        // nor a null name is expected here.
        var name = JoinData.Decode(request.Data).Name!;
        var session = new ServerSession(request.Accept(), name, Settings, cube, chunkMessages, pickups);
        sessions[session.Connection.Id] = session;
        // The name is held from here, so two clients asking at once cannot both have it.
        byName[session.Key] = session;
    }

    public void OnConnected(NetConnection connection)
    {
        if (!sessions.TryGetValue(connection.Id, out var session)) return;
        // Without a password there is nothing to prove: the player is let in at once, a round trip sooner.
        if (Settings.Password == null)
        {
            Welcome(session);
            return;
        }
        // The client has to answer with a proof made over this nonce; LogIn checks it against the
        // same session's nonce.
        var w = MessageWriter.Begin(MessageType.Challenge);
        w.WriteBytes(session.Nonce);
        w.WriteBool(true);
        session.Send(NetChannel.Control, w.Written);
    }

    public void OnDisconnected(NetConnection connection, NetEndCause cause, ReadOnlySpan<byte> reason)
    {
        // Removed before anything is sent, so the PlayerLeft broadcast skips the leaver and a
        // second call for the same connection does nothing.
        if (!sessions.Remove(connection.Id, out var session)) return;
        byName.Remove(session.Key);
        chunksSentToLeft += session.Chunks.ChunksSent;
        // A session that never logged in was not announced and has no player state to save.
        if (!session.LoggedIn) return;
        Log.Write($"server: {session.Name} left ({cause})");
        WritePlayer(session);
        var w = MessageWriter.Begin(MessageType.PlayerLeft);
        w.WriteInt(session.Id);
        w.WriteText(session.Name);
        SendToPlayers(NetChannel.Control, w.Written);
    }

    public void OnMessage(NetConnection connection, NetChannel channel, ReadOnlySpan<byte> message)
    {
        // Messages still arriving from a session already dropped are ignored.
        if (!sessions.TryGetValue(connection.Id, out var session) || session.Dropped) return;
        try
        {
            // Only malformed messages are caught below; any other exception passes through to the
            // caller.
            Handle(session, new MessageReader(message));
        }
        catch (MalformedMessageException e)
        {
            Counts.MalformedDrops++;
            Log.Write($"server: {session.Name} is dropped: {e.Message}");
            session.Drop(Refusals.Malformed);
        }
    }

    /// <summary>Sends the message to every player who passed the login.</summary>
    public void SendToPlayers(NetChannel channel, ReadOnlySpan<byte> message)
    {
        foreach (var s in sessions.Values)
        {
            if (s.LoggedIn) s.Send(channel, message);
        }
    }

    private string? Refusal(ReadOnlySpan<byte> data)
    {
        ushort version;
        string? name;
        try
        {
            (version, name) = JoinData.Decode(data);
        }
        catch (MalformedMessageException)
        {
            return Refusals.NotAJoinRequest;
        }
        // The version is compared before the name is looked at, so a client of another version
        // hears about that rather than about its name.
        if (version != WireProtocol.Version) return Refusals.OtherVersion(version);
        if (!PlayerNames.IsAllowed(name!)) return Refusals.NameNotAllowed(name!);
        if (byName.ContainsKey(PlayerNames.Key(name!))) return Refusals.NameTaken(name!);
        // Sessions still logging in count too: with a limit of 8, seven players and one unanswered
        // challenge refuse the next request.
        if (sessions.Count >= Settings.MaxPlayers) return Refusals.Full(Settings.MaxPlayers);
        return null;
    }

    private void Handle(ServerSession session, MessageReader r)
    {
        // The cast accepts any byte; a value without a case below reaches the default branch and
        // drops the sender.
        var type = (MessageType)r.ReadByte();
        if (!session.LoggedIn && type != MessageType.LoginProof) throw new MalformedMessageException($"a {type} message came before the login");
        switch (type)
        {
            case MessageType.LoginProof:
                LogIn(session, ref r);
                break;
            case MessageType.Edit:
                Edit(session, EditRequest.Read(ref r));
                break;
            case MessageType.Move:
                Move(session, MoveUpdate.Read(ref r));
                break;
            case MessageType.Chat:
                Chat(session, ref r);
                break;
            default:
                throw new MalformedMessageException($"{(byte)type} is not a type of message a client sends");
        }
    }

    private void LogIn(ServerSession session, ref MessageReader r)
    {
        // Without a password, OnConnected has already welcomed the session, so a proof sent then
        // also ends here.
        if (session.LoggedIn) throw new MalformedMessageException("a second login");
        var proof = r.ReadBytes(PasswordProof.ProofBytes);
        r.End();
        if (Settings.Password != null && !PasswordProof.Check(Settings.Password, session.Nonce, session.Name, proof))
        {
            Log.Write($"server: {session.Name} gave a wrong password");
            session.Drop(Refusals.WrongPassword);
            return;
        }
        Welcome(session);
    }

    private void Welcome(ServerSession session)
    {
        // Set before the broadcast below, so the newcomer gets its own PlayerJoined and is counted
        // in the peak.
        session.LoggedIn = true;
        var stored = files?.Read(session.Name);
        // No file store, no file or a damaged file all give null, and the player starts with a
        // fresh state.
        session.State = stored ?? new Player.State.PlayerState();
        // A newcomer, or a stored place outside the world, starts at the world's start.
        if (stored?.StartPosition == null) session.State.Position = world.StartPosition;
        // The first move is measured from the login; otherwise the time allowed for it would reach
        // back to the field's initial value.
        session.MovedAt = clockSeconds();
        Counts.PlayersPeak = Math.Max(Counts.PlayersPeak, Players.Count());
        Log.Write($"server: {session.Name} joined from {session.Connection.Address}");
        var s = session.State;
        // Sent ahead of the inventory and the player names, so the client's first message after
        // login carries its id and place.
        session.Send(NetChannel.Control, new WelcomeMessage(session.Id, s.Position, s.Yaw, s.Pitch, world.ViewRange, world.Seed).Encode());
        session.Send(NetChannel.Control, InventoryMessage.Encode(s, blocks));
        var w = MessageWriter.Begin(MessageType.PlayerJoined);
        w.WriteInt(session.Id);
        w.WriteText(session.Name);
        SendToPlayers(NetChannel.Control, w.Written);
        // The newcomer is told who is here already, so it can name them.
        foreach (var other in Players)
        {
            if (other == session) continue;
            var present = MessageWriter.Begin(MessageType.PlayerPresent);
            present.WriteInt(other.Id);
            present.WriteText(other.Name);
            session.Send(NetChannel.Control, present.Written);
        }
    }

    private void WritePlayer(ServerSession session)
    {
        if (files == null) return;
        // A failed write is logged and swallowed, so WritePlayers goes on to the next player and a
        // departure is still announced.
        try
        {
            files.Write(session.Name, session.State);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"server: the file of {session.Name} could not be written: {e.Message}");
        }
    }
}
