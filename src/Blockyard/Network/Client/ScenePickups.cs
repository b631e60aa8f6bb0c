using Blockyard.Blocks;
using Blockyard.Network.Protocol;
using Blockyard.Player;
using Blockyard.Settings;
using Blockyard.World;
using Blockyard.World.Chunks;

namespace Blockyard.Network.Client;

/// <summary>
/// The server's pickups in the client's scene: each is single player's small cube where the server says it
/// lies, without its fall or its pickup test (the server decides who takes it). The taker hears the pickup.
/// </summary>
public sealed class ScenePickups(GameWorld world)
{
    // The cube is drawn from its place towards -x and +z: this puts its middle on the cell's.
    private static readonly Vector3 CubeOffset = new(PickupCube.PickupScale / 2, 0, -PickupCube.PickupScale / 2);

    private readonly Dictionary<int, SceneObject> shown = [];
    private Material? blocks;

    public int Count => shown.Count;

    public void Show(int id, Block block, CellPosition cell)
    {
        if (!shown.TryGetValue(id, out var pickup) || pickup.IsDestroyed)
        {
            pickup = new SceneObject(PickupCube.PickupNamePrefix + block.BlockName) { LocalScale = new Vector3(PickupCube.PickupScale), Layer = Layers.Pickups };
            pickup.AddComponent<PickupCube>().StartCube(block);
            shown[id] = pickup;
        }
        var renderer = pickup.GetComponent<MeshRenderer>()!;
        renderer.Material ??= BlocksMaterial();
        pickup.Position = cell.DrawnFloorCentre + CubeOffset;
    }

    public void Hide(int id, bool takenHere)
    {
        if (shown.Remove(id, out var pickup) && !pickup.IsDestroyed) pickup.Destroy();
        if (takenHere) Audio.Play(GameSounds.Pickup);
    }

    // The chunks' material, as single player's dropped block takes its chunk's; none before any chunk is made.
    private Material? BlocksMaterial()
    {
        if (blocks != null) return blocks;
        foreach (var chunk in world.Chuncks.Values)
        {
            if (chunk.GetComponent<MeshRenderer>()?.Material is { } material) return blocks = material;
        }
        return null;
    }
}
