namespace Blockyard.Network.Protocol;

/// <summary>The first byte of every message: what it is. Clients send the low numbers, the server the high ones.</summary>
public enum MessageType : byte
{
    LoginProof = 1,
    Chat = 4,

    Challenge = 64,
    Welcome = 65,
    PlayerJoined = 70,
    PlayerLeft = 71,
    ChatLine = 72,
}
