using Blockyard.World;

namespace Blockyard.Player.Together;

/// <summary>
/// The other players in the world, in the order they joined, as the network tells of them: each comes with
/// a join, moves with snapshots stamped with the local time they arrived at, and goes with a leave. They are
/// shown <see cref="InterpolationDelay"/> in the past, between the snapshots around that moment. Touched on
/// the main thread only.
/// </summary>
public sealed class OtherPlayers
{
    /// <summary>How far in the past the others are shown: two snapshots at 20 a second, so one late one never stops them.</summary>
    public const double InterpolationDelay = 0.1;

    private readonly List<RemotePlayer> players = new();

    /// <summary>The others of the current world.</summary>
    public static OtherPlayers Current => GameWorld.Current.Part<OtherPlayers>();

    public IReadOnlyList<RemotePlayer> All => players;

    /// <summary>This player's own round trip to the server, in milliseconds; none without a server.</summary>
    public int? OwnRoundTripMs { get; set; }

    /// <summary>Someone came into the world: the chat says so. A known id is renamed (it came back).</summary>
    public RemotePlayer Join(int id, string name, double time)
    {
        ChatLog.Current.AddNotice($"{name} joined the game", time);
        return Present(id, name);
    }

    /// <summary>Someone who was in the world already when this player came; a known id is renamed.</summary>
    public RemotePlayer Present(int id, string name)
    {
        Remove(id);
        var player = new RemotePlayer(id, name);
        players.Add(player);
        return player;
    }

    /// <summary>Someone left: they disappear and the chat says so. An unknown id changes nothing.</summary>
    public void Leave(int id, double time)
    {
        if (Remove(id) is { } gone) ChatLog.Current.AddNotice($"{gone.Name} left the game", time);
    }

    /// <summary>News of where someone is; news of an unknown id is dropped.</summary>
    public void Move(int id, in PlayerSnapshot snapshot) => Find(id)?.Snapshots.Add(snapshot);

    public RemotePlayer? Find(int id)
    {
        foreach (var p in players)
        {
            if (p.Id == id) return p;
        }
        return null;
    }

    private RemotePlayer? Remove(int id)
    {
        var found = Find(id);
        if (found != null) players.Remove(found);
        return found;
    }
}
