using Blockyard.Player.Inventory;
using Blockyard.Settings;
using Blockyard.World;

namespace Blockyard.Player.State;

/// <summary>
/// Keeps the player of the world being played in the world's player file: restores it when the world is
/// entered, writes it every 30 seconds and when the game scene ends (back to the menu, quitting, the window
/// closed).
/// </summary>
public class PlayerStateKeeper : Component
{
    public const double SaveEverySeconds = 30;

    private string? worldName;
    private PlayerState? restored;
    private FirstPersonController? body;
    private PlayerInventory? inventory;
    private GameEngine? engine;
    private double sinceSave;
    private System.Numerics.Vector3 worldStart;

    /// <summary>Whether the player was put where the world's player file left them.</summary>
    public bool Restored => restored != null;

    /// <summary>
    /// Run once the game scene is built, before its components start: reads the world's player file, puts
    /// the player where it says (or leaves them at the world's start) and adds the keeper to the player.
    /// </summary>
    public static PlayerStateKeeper Attach(SceneObject player)
    {
        // A client's player is the server's to keep.
        var state = GameWorld.Current.KeepsFiles ? PlayerStateFile.ReadOnEntry(GameWorld.Current.WorldName) : null;
        var body = player.GetComponent<FirstPersonController>();
        var worldStart = player.Position;
        if (state != null)
        {
            if (state.StartPosition is { } stored) player.Position = stored;
            if (body != null)
            {
                body.Yaw = state.Yaw;
                body.Pitch = state.Pitch;
            }
        }
        player.GetComponent<DayCycle>()?.Begin(state?.TimeOfDay);
        var keeper = player.AddComponent<PlayerStateKeeper>();
        keeper.worldName = GameWorld.Current.WorldName;
        keeper.restored = state;
        keeper.worldStart = worldStart;
        keeper.body = body;
        keeper.inventory = player.GetComponent<PlayerInventory>();
        return keeper;
    }

    protected override void OnCreate()
    {
        engine = GameEngine.Current;
        engine.SceneUnloading += SaveLast;
    }

    // Runs after the inventory's set-up (the keeper is added after it), so the stored contents replace the
    // starting ones; a world without a player file starts with the set-up's contents and slot 0. A file whose
    // slots name no block is damaged after all: it goes aside and the player goes back to the world's start.
    protected override void OnFirstEnabled()
    {
        PlayerInventory.showInventory = false;
        PlayerInventory.SelectedSlot = 0;
        if (inventory == null || restored == null) return;
        var damage = restored.ApplyTo(inventory);
        if (damage == null) return;
        PlayerStateFile.KeepAside(worldName, damage);
        restored = null;
        SceneObject.Position = worldStart;
        if (body != null) body.Yaw = body.Pitch = 0f;
    }

    protected override void OnFrame()
    {
        sinceSave += Time.DeltaTime;
        if (sinceSave < SaveEverySeconds) return;
        Save();
    }

    protected override void OnDestroyed()
    {
        if (engine != null) engine.SceneUnloading -= SaveLast;
        engine = null;
    }

    /// <summary>Writes the player file now; a failure is logged, and the next save tries again.</summary>
    public void Save()
    {
        var failure = TryWrite();
        if (failure != null) Log.Error(failure);
    }

    // The world ends: what cannot be written now is lost.
    private void SaveLast()
    {
        var failure = TryWrite();
        if (failure != null) GameRun.Current.ReportLoss(failure + "; where the player stood and what they carried are lost");
    }

    private string? TryWrite()
    {
        sinceSave = 0;
        if (!GameWorld.Current.KeepsFiles) return null;
        try
        {
            PlayerStateFile.Write(worldName, PlayerState.Capture(SceneObject, body, inventory));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The player could not be saved to {PlayerStateFile.PathOf(worldName)}: {e.Message}";
        }
    }
}
