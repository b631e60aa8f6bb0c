namespace Blockyard.Network.Server;

/// <summary>What a server counted since it started, for the run's figures.</summary>
public sealed class ServerCounts
{
    public int PlayersPeak { get; set; }
    public int EditsApplied { get; set; }
    public int EditsRefused { get; set; }
    public int MovesRefused { get; set; }
    public int ChatRefused { get; set; }
    public int PickupsMade { get; set; }
    public int PickupsTaken { get; set; }

    /// <summary>Clients dropped for a message that did not decode or came out of turn.</summary>
    public int MalformedDrops { get; set; }
}
