using Blockyard.Network.Protocol;
using Blockyard.Network.Server.Rules;
using Blockyard.Player;
using Blockyard.Player.State;
using Blockyard.Settings;

namespace Blockyard.Network.Server;

/// <summary>One client of the server: its connection and name, where its login stands, and its player as the server keeps it.</summary>
public sealed class ServerSession(NetConnection connection, string name, ServerSettings settings, CubeOrder cube, ChunkMessages messages, ServerPickups pickups)
{
    public NetConnection Connection { get; } = connection;

    /// <summary>The player's number among those connected, as other clients know them.</summary>
    public int Id => Connection.Id;

    /// <summary>The name as the player wrote it; <see cref="Key"/> is how the server knows it.</summary>
    public string Name { get; } = name;

    public string Key { get; } = PlayerNames.Key(name);

    /// <summary>The nonce this client must prove its password over.</summary>
    public byte[] Nonce { get; } = PasswordProof.NewNonce();

    /// <summary>Whether the client proved its password (or none was asked) and plays.</summary>
    public bool LoggedIn { get; set; }

    /// <summary>Where the player is, looks, and what they carry, as the server last accepted it.</summary>
    public PlayerState State { get; set; } = new();

    public Vector3 Velocity { get; set; }

    /// <summary>When the last movement was accepted, in server seconds.</summary>
    public double MovedAt { get; set; }

    /// <summary>When the player was last sent back, so a stream of refused moves sends it once a while.</summary>
    public double SentBackAt { get; set; } = double.NegativeInfinity;

    public TokenBucket Edits { get; } = new(settings.EditsPerSecond, settings.EditsPerSecond);

    public TokenBucket Chat { get; } = new(settings.ChatLinesPerSecond, settings.ChatLinesPerSecond);

    public ChunkSender Chunks { get; } = new(cube, messages, pickups);

    public StreamedPlace Place => new(State.Position, Velocity);

    public void Send(NetChannel channel, ReadOnlySpan<byte> message) => Connection.Send(channel, message);

    /// <summary>Whether the connection is being ended: what the client sent after that is not acted on.</summary>
    public bool Dropped { get; private set; }

    /// <summary>Ends the connection, telling the client why.</summary>
    public void Drop(string reason)
    {
        Dropped = true;
        Connection.Close(System.Text.Encoding.UTF8.GetBytes(reason));
    }
}
