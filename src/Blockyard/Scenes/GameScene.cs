using Blockyard.Blocks;
using Blockyard.Frontend;
using Blockyard.Hud;
using Blockyard.Player;
using Blockyard.Player.Inventory;
using Blockyard.Player.Together;
using Blockyard.Settings;
using Blockyard.World;
using Blockyard.World.Chunks;
using Blockyard.World.Meshing;

namespace Blockyard.Scenes;

/// <summary>The game scene: the block registry, the player with its camera and controls, and the overlays.</summary>
public static class GameScene
{
    public const string PlayerTag = PlayerBody.Tag;
    public const float EyeHeight = PlayerBody.EyeHeight;
    public static readonly Vector3 FeetToOrigin = PlayerBody.FeetToOrigin;

    // Shaded vertices replace the block's white; a slightly blue grey at about half brightness reads as
    // soft contact shadow in daylight without turning corners black.
    public static readonly Color ContactShadow = new(0.55f, 0.55f, 0.6f, 1f);

    // Above this height the terrain is air for every seed, so the search for the ground starts here.
    private const int HighestGround = 200;
    private const int StartColumnX = 8;
    private const int StartColumnZ = 8;

    public static SceneDefinition Create() => new(SceneOrder.GameSceneName, () => Build());

    /// <summary>Builds the game scene's objects; answers the player.</summary>
    public static SceneObject Build()
    {
        // Nothing of the last world (its waiting blocks, its streamed cube, its inventory) carries over.
        GameWorld.Begin(GameEngine.Current).BlockBroken = BlockBreaking.Broke;
        new SceneObject("Blocks").AddComponent<BlockList>();

        var atlas = Resources.LoadTexture("Atlas");
        var blocks = new Material("Blocks") { MainTexture = atlas, LitByFaceDirection = true, TileSize = CubeFaces.TileSize };
        var plants = new Material("Plants") { MainTexture = atlas, DoubleSided = true, AlphaCutout = true };

        // The player object's origin is one unit above the feet: the pickups look for the feet there.
        var player = new SceneObject("Player") { Tag = PlayerTag, Layer = Layers.Player, Position = StartPosition() + FeetToOrigin };
        var body = player.AddComponent<FirstPersonController>();
        body.OriginAboveFeet = FeetToOrigin.Y;
        player.AddComponent<SpawnGate>();
        player.AddComponent<DayCycle>();
        player.AddComponent<Footsteps>();
        var controller = player.AddComponent<PlayerController>();
        controller.chunkTemplate = ChunkTemplate(blocks);
        controller.grassMat = plants;
        controller.BlockHighlight = BlockOutline.Create();
        controller.lm = Layers.Aim;
        var inventory = player.AddComponent<PlayerInventory>();
        inventory.BackgroundSlot = Resources.LoadTexture("Slot");
        inventory.CrossHair = Resources.LoadTexture("Crosshair");
        inventory.Controllers = [body];

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.SetParent(player);
        camera.LocalPosition = new Vector3(0, EyeHeight - FeetToOrigin.Y, 0);
        camera.AddComponent<Camera>();

        var desktop = new SceneObject("Desktop Controls");
        desktop.AddComponent<PointerCapture>();
        desktop.AddComponent<DebugOverlay>();
        desktop.AddComponent<FullscreenKey>();
        desktop.AddComponent<LoadingIndicator>();
        new SceneObject("Cave Culling").AddComponent<CaveCulling>();
        desktop.AddComponent<SaveFailureNotice>();
        var chat = desktop.AddComponent<ChatBox>();
        chat.Controllers = [body];
        chat.Field = ChatField();
        desktop.AddComponent<PlayerListPanel>();
        desktop.AddComponent<ConnectionWatch>();
        new SceneObject("Other Players").AddComponent<OtherPlayersView>().FigureMaterial =
            new Material("Figure") { MainTexture = Resources.LoadTexture("Figure"), DoubleSided = true };
        PauseMenuLayout.Build();
        EnteringWorld.Prepare(player);
        return player;
    }

    // The chat's line to type into sits at the bottom left where the chat's last line shows, clear of the hotbar.
    private static InputField ChatField()
    {
        var o = new SceneObject("Chat Field");
        var rect = o.AddComponent<UiRect>();
        rect.Anchor = new Vector2(0f, 1f);
        rect.Size = new Vector2(640f, ChatBox.FieldHeight);
        rect.Offset = new Vector2(12f, ChatBox.FieldHeight + 2f - ChatBox.BottomMargin);
        var field = o.AddComponent<InputField>();
        field.FontSize = 18f;
        field.Placeholder = "Say something; Enter sends, Escape drops it";
        return field;
    }

    /// <summary>The chunk every streamed key is cloned from: the chunk, its renderer and its collider.</summary>
    public static Template ChunkTemplate(Material blocks) => new("Chunk", o =>
    {
        o.AddComponent<Chunk>().shadowColors = ContactShadow;
        o.AddComponent<MeshFilter>();
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Material = blocks;
        // Chunks stand still: drawn together by region, unless the run compares against one draw each.
        renderer.Batched = !GameRun.Current.PlainMeshes;
        o.AddComponent<MeshCollider>();
    });

    /// <summary>
    /// Standing on the ground of the start column, found from the terrain the seed gives it: the centre of
    /// the top face of its highest solid cell (the drawn cube of cell x lies one unit lower in x).
    /// </summary>
    public static Vector3 StartPosition()
    {
        var ground = GameWorld.Current.Terrain.HighestGround(StartColumnX, StartColumnZ, HighestGround);
        return new Vector3(StartColumnX - 0.5f, Math.Max(ground, 0) + 1, StartColumnZ + 0.5f);
    }
}
