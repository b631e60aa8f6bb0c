using System.Text.Json;
using Blockyard.Network.Client;
using Blockyard.Network.Server;

namespace Blockyard.Network;

/// <summary>The network side of the current engine's run, as far as its figures need it: the client's or the server's.</summary>
public sealed class NetworkRun
{
    public static NetworkRun Current => GameEngine.Current.Part<NetworkRun>();

    public ClientFigures? Client { get; set; }

    public ServerFigures? Server { get; set; }

    /// <summary>Why the network side could not start (a port in use), if it could not.</summary>
    public string? Failure { get; set; }

    /// <summary>Told once the server listens, with its port, or that it cannot (none): a host waits for it.</summary>
    public Action<int?>? Listening { get; set; }

    /// <summary>Ends the network side as a quit does: a server writes its players and closes every connection.</summary>
    public Action? Stop { get; set; }

    /// <summary>Whether the network side writes the chunk hashes: a bot's, a client's or a server's own.</summary>
    public bool WritesHashes => Client?.Hashes != null || Server?.Hashes != null;

    /// <summary>Writes the figures of the network side; answers whether it wrote a client's, which replace the world's own.</summary>
    public bool Write(Utf8JsonWriter json, Tally tickMs)
    {
        Server?.Write(json, tickMs);
        Client?.Write(json);
        return Client != null;
    }
}

/// <summary>A server's figures: its players, its ticks' work, what it applied, refused and sent.</summary>
public sealed class ServerFigures(GameServer server, NetTransport transport)
{
    /// <summary>The chunk hashes held at the end; set by the world.</summary>
    public Func<IEnumerable<(Vector3 Key, string Hash)>>? Hashes { get; set; }

    public void Write(Utf8JsonWriter json, Tally tickMs)
    {
        var c = server.Counts;
        json.WriteNumber("playersPeak", c.PlayersPeak);
        json.WriteNumber("tickMsP50", Math.Round(tickMs.Percentile(0.5), 3));
        json.WriteNumber("tickMsP99", Math.Round(tickMs.Percentile(0.99), 3));
        json.WriteNumber("editsApplied", c.EditsApplied);
        json.WriteNumber("editsRefused", c.EditsRefused);
        json.WriteNumber("movesRefused", c.MovesRefused);
        json.WriteNumber("malformedDrops", c.MalformedDrops);
        json.WriteNumber("pickupsMade", c.PickupsMade);
        json.WriteNumber("pickupsTaken", c.PickupsTaken);
        json.WriteNumber("chunksSent", server.ChunksSent);
        json.WriteNumber("bytesSent", transport.BytesSent);
        json.WriteNumber("bytesReceived", transport.BytesReceived);
        if (Hashes != null) ClientFigures.WriteHashes(json, Hashes());
    }
}
