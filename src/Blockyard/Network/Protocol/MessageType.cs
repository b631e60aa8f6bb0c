namespace Blockyard.Network.Protocol;

/// <summary>The first byte of every message: what it is. Clients send the low numbers, the server the high ones.</summary>
public enum MessageType : byte
{
    LoginProof = 1,
    Edit = 2,
    Move = 3,
    Chat = 4,

    Challenge = 64,
    Welcome = 65,
    ChunkCells = 66,
    EditAnswer = 67,
    BlockChanged = 68,
    PlayersMoved = 69,
    PlayerJoined = 70,
    PlayerLeft = 71,
    ChatLine = 72,
    MoveBack = 73,
    Inventory = 74,
    PlayerPresent = 75,
    RoundTrips = 76,
    PickupAdded = 77,
    PickupGone = 78,
}
