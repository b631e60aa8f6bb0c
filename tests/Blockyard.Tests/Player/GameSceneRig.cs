/*
 * Runs the game's scenes headless so that tests can enter a world, step frames and press keys or
 * buttons. The constructor prepares the ground, the block registry and the scene list; Enter has
 * to come next, since the lookups of player, body, inventory and pause menu need the game scene.
 * Input goes straight to the engine and takes effect in the frames stepped after it.
 */
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Desktop;
using Blockyard.Engine;
using Blockyard.Frontend;
using Blockyard.Hud;
using Blockyard.Player.Inventory;
using Blockyard.Scenes;
using Blockyard.Tests.World;

namespace Blockyard.Tests.Player;

/// <summary>The game's two scenes in a headless engine on a data directory of its own, entered the way the menu enters a world.</summary>
internal sealed class GameSceneRig : IDisposable
{
    private const double Frame = 1.0 / 60;
    private readonly TempWorld world = new();

    public GameSceneRig()
    {
        BareGround.Use();
        BlockList.Blocks.Clear();
        SceneList.Register(Engine);
    }

    public GameEngine Engine => world.Engine;
    public string StoreRoot => world.StoreRoot;

    public SceneObject Player => Engine.FindWithTag(GameScene.PlayerTag)!;
    /// <summary>
    /// Single throws unless exactly one exists, so a missing or doubled component fails the test
    /// here.
    /// </summary>
    public FirstPersonController Body => Engine.FindComponents<FirstPersonController>().Single();
    public PlayerInventory Inventory => Engine.FindComponents<PlayerInventory>().Single();
    public PauseMenu Pause => Engine.FindComponents<PauseMenu>().Single();

    /// <summary>Enters the world from the menu's way in and runs its first frames.</summary>
    public void Enter(string worldName, int? seed)
    {
        // A null result means that the world was entered.
        Assert.Null(Menu.EnterWorld(worldName, seed));
        Steps(3);
        Assert.Equal(SceneList.GameSceneName, Engine.ActiveSceneName);
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
            WorkerPause.AfterFrame();
        }
    }

    /// <summary>
    /// Holds the key for exactly one frame.
    /// </summary>
    public void PressKey(Key key)
    {
        Engine.Input.KeyDown(key);
        Steps(1);
        Engine.Input.KeyUp(key);
    }

    public void Click(Button button)
    {
        var r = button.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        // The pointer moves to the button's centre before the press, and press and release each
        // get their own frame.
        Engine.Input.MovePointer(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Engine.Input.ButtonDown(0);
        Steps(1);
        Engine.Input.ButtonUp(0);
        Steps(1);
    }

    public void Dispose() => world.Dispose();
}
