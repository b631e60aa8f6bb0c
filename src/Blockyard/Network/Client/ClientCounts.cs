namespace Blockyard.Network.Client;

/// <summary>What a client counted since it connected, for the run's figures.</summary>
public sealed class ClientCounts
{
    public int EditsRequested { get; set; }
    public int EditsConfirmed { get; set; }
    public int EditsRefused { get; set; }
    public int RemoteEditsSeen { get; set; }
    public int ChunksReceived { get; set; }
    public int SentBack { get; set; }

    /// <summary>Pickups the server gave this player.</summary>
    public int PickupsTaken { get; set; }

    /// <summary>Round trips measured, one a movement message, in milliseconds.</summary>
    public List<int> RoundTripsMs { get; } = [];
}
