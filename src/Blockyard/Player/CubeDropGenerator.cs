using Blockyard.Blocks;
using Blockyard.Player.Inventory;
using Blockyard.Settings;
using Blockyard.World.Chunks;

namespace Blockyard.Player;

/// <summary>
/// A dropped block of single player: its small cube (<see cref="PickupCube"/>) falls under physics and goes
/// into the player's inventory once the player comes near.
/// </summary>
public class CubeDropGenerator : PickupCube
{
    private readonly Vector3 takeCubeOffset = new(0, 1, 0);
    private SceneObject? player;

    /// <summary>A dropped block is drawn, has a box and falls: the four parts come with it.</summary>
    protected override void OnCreate()
    {
        SceneObject.GetOrAddComponent<MeshFilter>();
        SceneObject.GetOrAddComponent<BoxCollider>();
        SceneObject.GetOrAddComponent<MeshRenderer>();
        SceneObject.GetOrAddComponent<Rigidbody>();
    }

    /// <summary>The small falling cube a broken block leaves, at the point on the drawn cube the aim started from.</summary>
    public static void Drop(Chunk from, Block broken, Vector3 worldPos)
    {
        var drop = new SceneObject(PickupNamePrefix + broken.BlockName);
        drop.AddComponent<CubeDropGenerator>().StartCube(broken);
        drop.GetComponent<MeshRenderer>()!.Material = from.GetComponent<MeshRenderer>()?.Material;
        drop.Position = worldPos - new Vector3(1, 0, 0);
        drop.LocalScale = new Vector3(PickupScale);
        drop.Layer = Layers.Pickups;
    }

    /// <summary>The pickup test: collected once the player's feet are less than one unit away.</summary>
    protected override void OnFrame()
    {
        // A paused world keeps its pickups where they lie.
        if (Time.Paused) return;
        if (player == null || player.IsDestroyed)
        {
            player = SceneObject.FindWithTag(PlayerBody.Tag);
            if (player == null) return;
        }
        var feet = player.Position - takeCubeOffset;
        if (Vector3.Distance(SceneObject.Position, feet) >= 1f) return;
        var inventory = player.GetComponent<PlayerInventory>();
        if (inventory == null || CarriedBlock is not { } block) return;
        // A full inventory leaves the block lying where it is, instead of losing it.
        if (inventory.AddItem(block, 1) > 0) return;
        Audio.Play(GameSounds.Pickup);
        SceneObject.Destroy();
    }
}
