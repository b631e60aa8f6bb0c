namespace Blockyard.Network.Server;

/// <summary>Runs the server's tick every frame, after the network manager has handed over what arrived.</summary>
public sealed class ServerDriver : Component
{
    public GameServer Server { get; set; } = null!;

    protected override void OnFrame() => Server.Tick();
}
