namespace Blockyard.Network.Protocol;

/// <summary>What both sides must agree on before anything else.</summary>
public static class WireProtocol
{
    /// <summary>Raised whenever a message changes its fields; a client and a server of other versions refuse each other.</summary>
    public const ushort Version = 2;

    /// <summary>Players a server holds unless told another number.</summary>
    public const int DefaultMaxPlayers = 16;

    /// <summary>Longest chat line.</summary>
    public const int MaxChatChars = 256;
}
