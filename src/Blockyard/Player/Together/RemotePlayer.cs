namespace Blockyard.Player.Together;

/// <summary>Another player in the world: who they are, where they have been lately, and how long news takes to reach them.</summary>
public sealed class RemotePlayer(int id, string name)
{
    /// <summary>The number the server knows them by.</summary>
    public int Id { get; } = id;

    public string Name { get; } = name;

    public SnapshotBuffer Snapshots { get; } = new();

    /// <summary>Their last round trip to the server, in milliseconds; none until the server tells.</summary>
    public int? RoundTripMs { get; set; }
}
