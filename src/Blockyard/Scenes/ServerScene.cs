using Blockyard.Blocks;
using Blockyard.Frontend;
using Blockyard.Network;
using Blockyard.Network.Protocol;
using Blockyard.Network.Server;
using Blockyard.World;
using Blockyard.World.Store;

namespace Blockyard.Scenes;

/// <summary>
/// The scene of a dedicated server: the block registry, the entered world kept for the players' cubes
/// without meshes, and the network manager listening for players. No player of its own, nothing drawn.
/// </summary>
public static class ServerScene
{
    public const string Name = "Server";

    public static SceneDefinition Create(ServerSettings settings, int port, bool hosted) => new(Name, () =>
    {
        GameManager.SetGame(isServer: true, isHost: hosted);
        var world = GameWorld.Begin(GameEngine.Current);
        // Pickups are the server's own (no scene to drop a cube into): the first player near one takes it.
        world.BlockBroken = null;
        BlockList.EnsureFilled();
        var served = new ServerWorld(world, GameScene.StartPosition() + GameScene.FeetToOrigin);
        var files = new PlayerFiles(WorldStore.WorldDirectory(world.WorldName));
        var server = new GameServer(settings, served, BlockList.Blocks, files, () => Time.SinceStartup);
        var network = new SceneObject("NetworkManager");
        var controller = network.AddComponent<GameController>();
        var run = NetworkRun.Current;
        try
        {
            controller.StartServer(server, port);
        }
        catch (NetStartException e)
        {
            run.Failure = e.Message;
            run.Listening?.Invoke(null);
            GameEngine.Current.RequestQuit();
            return;
        }
        network.AddComponent<ServerDriver>().Server = server;
        run.Server = new ServerFigures(server, controller.Transport!) { Hashes = served.Hashes };
        run.Stop = () =>
        {
            server.WritePlayers();
            controller.StopNetwork(System.Text.Encoding.UTF8.GetBytes(Refusals.ServerStopping));
        };
        run.Listening?.Invoke(controller.Transport!.Port);
        Log.Write($"server: playing {(world.WorldName is { } name ? $"the world \"{name}\"" : "the unnamed world")} of seed {world.Seed} on UDP port {controller.Transport!.Port}, for at most {settings.MaxPlayers} players");
    });
}
