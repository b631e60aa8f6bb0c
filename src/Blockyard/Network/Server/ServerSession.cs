using Blockyard.Network.Protocol;

namespace Blockyard.Network.Server;

/// <summary>One client of the server: its connection, its name, and where its login stands.</summary>
public sealed class ServerSession(NetConnection connection, string name, ServerSettings settings)
{
    public NetConnection Connection { get; } = connection;

    /// <summary>The name as the player wrote it; <see cref="Key"/> is how the server knows it.</summary>
    public string Name { get; } = name;

    public string Key { get; } = PlayerNames.Key(name);

    /// <summary>The nonce this client must prove its password over.</summary>
    public byte[] Nonce { get; } = PasswordProof.NewNonce();

    /// <summary>Whether the client proved its password (or none was asked) and plays.</summary>
    public bool LoggedIn { get; set; }

    public TokenBucket Edits { get; } = new(settings.EditsPerSecond, settings.EditsPerSecond);

    public TokenBucket Chat { get; } = new(settings.ChatLinesPerSecond, settings.ChatLinesPerSecond);

    public void Send(NetChannel channel, MessageWriter message) => Connection.Send(channel, message.Written);

    /// <summary>Ends the connection, telling the client why.</summary>
    public void Drop(string reason) => Connection.Close(System.Text.Encoding.UTF8.GetBytes(reason));
}
