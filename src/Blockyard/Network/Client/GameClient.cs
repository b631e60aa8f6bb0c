using System.Text;
using Blockyard.Network.Protocol;
using Blockyard.Network.Protocol.Messages;
using Blockyard.Player;
using Blockyard.Player.State;
using Blockyard.Settings;

namespace Blockyard.Network.Client;

/// <summary>
/// A client's side of the protocol: it asks to join under a name, proves the password it was given over the
/// server's nonce, and then plays: chunks and cells from the server go into its world (an older copy of a
/// chunk never over a newer edit), its own edits are applied at once and confirmed or undone by the
/// server, and its movement goes out 20 times a second. A message from the server that does not decode ends
/// the connection with a logged reason.
/// </summary>
public sealed partial class GameClient(string name, string? password, string serverAddress) : INetListener
{
    public const string ClosedText = "The server closed the connection";
    public const string SilentText = "The server stopped answering";

    private NetConnection? server;

    public string Name { get; } = name;

    public ClientPhase Phase { get; private set; } = ClientPhase.Joining;

    /// <summary>Why the connection ended: a refusal's text or a fault's; none while it lasts or when this side ended it.</summary>
    public string? EndText { get; private set; }

    /// <summary>The player's id on the server, once let in.</summary>
    public int Id { get; private set; } = -1;

    /// <summary>How far the server streams chunks around the player, once let in.</summary>
    public int ViewRange { get; private set; }

    /// <summary>The server's world's seed, once let in.</summary>
    public int Seed { get; private set; }

    public List<(string From, string Text)> ChatLines { get; } = [];

    /// <summary>Players the server said joined or left, in order, joins as true.</summary>
    public List<(int Id, string Name, bool Joined)> Notices { get; } = [];

    /// <summary>Players the server said were here already when this client joined.</summary>
    public List<(int Id, string Name)> Present { get; } = [];

    /// <summary>The players' round trips to the server, as it last told them.</summary>
    public List<(int Id, int Ms)> RoundTrips { get; } = [];

    public ClientCounts Counts { get; } = new();

    /// <summary>What to send with the request to join.</summary>
    public ReadOnlySpan<byte> JoinRequest => JoinData.Encode(Name);

    public int RoundTripMs => server?.RoundTripMs ?? 0;

    public long BytesReceived => server?.BytesReceived ?? 0;

    public long BytesSent => server?.BytesSent ?? 0;

    public void Chat(string text)
    {
        var w = MessageWriter.Begin(MessageType.Chat);
        w.WriteText(text);
        server?.Send(NetChannel.Control, w.Written);
    }

    /// <summary>Sends bytes as they are, whatever they hold: for bots that test the server's guard.</summary>
    public void SendRaw(ReadOnlySpan<byte> message) => server?.Send(NetChannel.Control, message);

    public void OnJoinRequest(NetJoinRequest request) => request.Refuse([]);

    public void OnConnected(NetConnection connection) => server = connection;

    public void OnDisconnected(NetConnection connection, NetEndCause cause, ReadOnlySpan<byte> reason)
    {
        var told = Encoding.UTF8.GetString(reason);
        EndText ??= cause switch
        {
            NetEndCause.Refused => told.Length > 0 ? told : "the server refused to let this game join",
            // Before the login a closing is the server's answer to it (a wrong password).
            NetEndCause.ClosedThere when Phase == ClientPhase.Joining && told.Length > 0 => told,
            NetEndCause.ClosedThere => told.Length > 0 ? $"{ClosedText}: {told}" : ClosedText,
            NetEndCause.TimedOut => SilentText,
            NetEndCause.NoAnswer => $"no server answered at {serverAddress} within {NetTransport.ConnectGiveUpMs / 1000} s",
            _ => null,
        };
        Phase = ClientPhase.Ended;
        server = null;
    }

    public void OnMessage(NetConnection connection, NetChannel channel, ReadOnlySpan<byte> message)
    {
        try
        {
            Handle(new MessageReader(message));
        }
        catch (MalformedMessageException e)
        {
            Log.Write($"client: a message from the server could not be read, so the connection ends: {e.Message}");
            EndText = $"the server sent a message this game cannot read: {e.Message}";
            connection.Close([]);
        }
    }

    private void Handle(MessageReader r)
    {
        var type = (MessageType)r.ReadByte();
        switch (type)
        {
            case MessageType.Challenge:
                var nonce = r.ReadBytes(PasswordProof.NonceBytes);
                r.ReadBool();
                r.End();
                var w = MessageWriter.Begin(MessageType.LoginProof);
                w.WriteBytes(PasswordProof.Prove(password ?? "", nonce, Name));
                server?.Send(NetChannel.Control, w.Written);
                break;
            case MessageType.Welcome:
                Welcome(WelcomeMessage.Read(ref r));
                break;
            case MessageType.PlayerJoined or MessageType.PlayerLeft:
                Notices.Add((r.ReadInt(), r.ReadText(PlayerNames.MaxLength), type == MessageType.PlayerJoined));
                r.End();
                break;
            case MessageType.PlayerPresent:
                Present.Add((r.ReadInt(), r.ReadText(PlayerNames.MaxLength)));
                r.End();
                break;
            case MessageType.RoundTrips:
                RoundTrips.Clear();
                RoundTripsMessage.Decode(ref r, RoundTrips);
                break;
            case MessageType.ChatLine:
                ChatLines.Add((r.ReadText(PlayerNames.MaxLength), r.ReadText(WireProtocol.MaxChatChars)));
                r.End();
                break;
            case MessageType.ChunkCells:
                TakeChunk(ref r);
                break;
            case MessageType.EditAnswer:
                Answered(EditAnswer.Read(ref r));
                break;
            case MessageType.BlockChanged:
                var change = BlockChanged.Read(ref r);
                Counts.RemoteEditsSeen++;
                Changed(change);
                break;
            case MessageType.PlayersMoved:
                OthersMoved(ref r);
                break;
            case MessageType.MoveBack:
                var back = r.ReadVector3();
                r.End();
                SentBack(back);
                break;
            case MessageType.PickupAdded:
                PickupLies(PickupAdded.Read(ref r, world?.Blocks ?? []));
                break;
            case MessageType.PickupGone:
                PickupWent(PickupGone.Read(ref r));
                break;
            case MessageType.Inventory:
                var state = new PlayerState();
                InventoryMessage.Decode(ref r, state, world?.Blocks ?? []);
                player?.TakeInventory(state);
                break;
            default:
                throw new MalformedMessageException($"{(byte)type} is not a type of message a server sends");
        }
    }
}
