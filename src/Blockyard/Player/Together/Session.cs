using Blockyard.Settings;
using Blockyard.World;

namespace Blockyard.Player.Together;

/// <summary>
/// How the world is played with others: joined at a server, hosted for others on a port, or neither (alone).
/// The network side tells it when the connection ends and why; the game scene then goes back to the menu.
/// </summary>
public sealed class Session
{
    /// <summary>The session of the current world.</summary>
    public static Session Current => GameWorld.Current.Part<Session>();

    /// <summary>The server this world is played on; none for a world of this computer's.</summary>
    public JoinTarget? Joined { get; set; }

    /// <summary>The UDP port others join this world on; none unless it is hosted.</summary>
    public int? HostPort { get; set; }

    /// <summary>Stops the server of a world hosted here and waits for its world to be on disk; none for a world not hosted.</summary>
    public Action? StopHosting { get; set; }

    /// <summary>Whether the server let this player in: until then the game waits for it, after it for the world.</summary>
    public bool Connected { get; set; }

    /// <summary>Why the connection to the server ended; none while it lasts.</summary>
    public string? EndReason { get; private set; }

    public void End(string reason) => EndReason ??= reason;
}
