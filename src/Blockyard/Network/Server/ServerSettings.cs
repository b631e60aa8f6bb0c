using Blockyard.Network.Protocol;

namespace Blockyard.Network.Server;

/// <summary>How a server admits players.</summary>
public sealed record ServerSettings
{
    public int MaxPlayers { get; init; } = WireProtocol.DefaultMaxPlayers;

    /// <summary>The password a player must prove to know; none lets everyone in.</summary>
    public string? Password { get; init; }

    /// <summary>Edits a player may make a second, and how many at once after a pause.</summary>
    public double EditsPerSecond { get; init; } = 20;

    public double ChatLinesPerSecond { get; init; } = 8;
}
