using Blockyard.Settings;

namespace Blockyard.Frontend.Together;

/// <summary>A server started for a world hosted from the menu: where and with what password this player joins it, or why it did not start.</summary>
public sealed record HostStart(ServerAddress? At, string? Password, string? Refusal, Action Stop);

/// <summary>
/// How the menu starts a server for a world it hosts: the program gives the way (a server on a thread of its
/// own, with the run's options), told the world's name (none for the unnamed one), its seed if new, and the port.
/// </summary>
public sealed class Hosting
{
    public static Hosting Current => GameEngine.Current.Part<Hosting>();

    public Func<string?, int?, int, HostStart>? Start { get; set; }
}
