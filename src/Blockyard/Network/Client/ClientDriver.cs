using Blockyard.Network.Protocol;
using Blockyard.World;
using Blockyard.World.Chunks;

namespace Blockyard.Network.Client;

/// <summary>
/// Plays the client each frame: the player's edits go to the server, its movement when due, chunks that
/// left the world are forgotten, and the figures are sampled. The run ends when the connection does.
/// </summary>
public sealed class ClientDriver : Component
{
    public GameClient Client { get; set; } = null!;
    public SceneClientWorld World { get; set; } = null!;
    public ScenePlayer Player { get; set; } = null!;
    public ClientFigures Figures { get; set; } = null!;

    protected override void OnCreate()
    {
        var world = GameWorld.Current;
        world.CellEdited = (cell, block, slot) => Client.Edit(CellPosition.Holding(cell), Protocol.CellBytes.ByteOf(block), slot);
        world.ChunkLeft = key =>
        {
            Client.Forget(key);
            World.Served.Forget(key);
        };
    }

    protected override void OnFrame()
    {
        if (Client.Phase == ClientPhase.Ended)
        {
            GameEngine.Current.RequestQuit();
            return;
        }
        Client.Tick(Time.SinceStartup);
        var position = Player.Position;
        Figures.Sample(position, ChunkCensus.ReadyAround(position) == ChunkCensus.Surroundings);
    }
}
