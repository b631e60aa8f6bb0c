using Blockyard.Blocks;
using Blockyard.Frontend;
using Blockyard.Network;
using Blockyard.Network.Client;

namespace Blockyard.Scenes;

/// <summary>
/// The scene of a bot: the network manager joined to a server, and the driver that flies the bot's player;
/// no world scene, no meshes. The block registry is filled, so the server's inventories read as blocks.
/// </summary>
public static class BotScene
{
    public const string Name = "Bot";

    /// <summary>Seconds a bot stands on its ground before it flies off.</summary>
    public const double StandSeconds = 10;

    public static SceneDefinition Create(string name, string? password, string host, int port, BotAbuseKind? abuse = null) => new(Name, () =>
    {
        BlockList.EnsureFilled();
        var client = new GameClient(name, password, $"{host}:{port}");
        var world = new BotWorld(BlockList.Blocks);
        var flight = new BotFlight(name);
        client.Attach(world, flight);
        var figures = new ClientFigures(client) { Hashes = world.Hashes };
        NetworkRun.Current.Client = figures;
        var network = new SceneObject("NetworkManager");
        network.AddComponent<GameController>().StartClient(client, host, port, client.JoinRequest);
        var driver = network.AddComponent<BotDriver>();
        (driver.Client, driver.World, driver.Flight, driver.Figures, driver.StandSeconds) = (client, world, flight, figures, StandSeconds);
        if (abuse is { } kind) driver.Abuse = new BotAbuse(kind);
    });
}
