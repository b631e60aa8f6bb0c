namespace Blockyard.Network.Client;

/// <summary>Where a client's connection stands.</summary>
public enum ClientPhase
{
    /// <summary>Asking to join, or proving its password.</summary>
    Joining,

    /// <summary>Let in: it plays.</summary>
    Playing,

    /// <summary>The connection is over; <see cref="GameClient.EndText"/> says why.</summary>
    Ended,
}
