using Blockyard.Frontend;
using Blockyard.Network;
using Blockyard.Network.Client;
using Blockyard.Player;
using Blockyard.Player.Together;
using Blockyard.Settings;
using Blockyard.World;

namespace Blockyard.Scenes;

/// <summary>
/// The game scene of a client of a server: the same player, streaming and meshing as single player, with
/// the chunks' cells from the server instead of files and terrain, and the network manager joined to it.
/// The server, the name and the password are the upcoming world's <see cref="Session.Joined"/>.
/// </summary>
public static class ClientScene
{
    public const string Name = SceneOrder.ClientSceneName;

    public static SceneDefinition Create() => new(Name, () =>
    {
        var upcoming = GameWorld.Upcoming();
        var (address, name, password) = upcoming.Part<Session>().Joined!;
        var (host, port) = (address.Host, address.Port);
        var world = new SceneClientWorld(upcoming);
        // Made before the player, so what the server sent is handed over before the frame's streaming runs.
        var network = new SceneObject("NetworkManager");
        var controller = network.AddComponent<GameController>();
        var player = GameScene.Build();
        // Pickups are the server's: the player's own break drops none; the server's are shown where it says.
        GameWorld.Current.BlockBroken = null;
        var client = new GameClient(name, password, $"{host}:{port}");
        var own = new ScenePlayer(player);
        client.Attach(world, own);
        var figures = new ClientFigures(client) { Hashes = () => ChunkHashes.Held(GameWorld.Current) };
        NetworkRun.Current.Client = figures;
        controller.StartClient(client, host, port, client.JoinRequest);
        var driver = network.AddComponent<ClientDriver>();
        (driver.Client, driver.World, driver.Player, driver.Figures) = (client, world, own, figures);
    });
}
