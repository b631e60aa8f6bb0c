/*
 * Drives the desktop components through an engine without a real window: the constructor builds a
 * player with a controller and an object with pointer capture, debug overlay and loading
 * indicator, then runs one frame. Each test changes static state (settings, inventory flag, chunk
 * table) or feeds input, steps the engine, and reads the result from the components or from the
 * text commands the GUI issued in that frame. The controls only react inside a step, so input has
 * to be set before it.
 */
using System.Numerics;
using Blockyard.Engine;
using Blockyard.Hud;
using Blockyard.Player;
using Blockyard.Player.Inventory;
using Blockyard.Scenes;
using Blockyard.Settings;
using Blockyard.World.Chunks;

namespace Blockyard.Tests.Desktop;

public sealed class DesktopControlsTests
{
    private readonly GameEngine engine;
    private readonly FirstPersonController walker;
    private readonly LoadingIndicator loading;

    public DesktopControlsTests()
    {
        (engine, _) = TestGame.Start();
        DesktopSettings.Current.MouseSensitivity = 2f;
        DesktopSettings.Current.FieldOfView = 90f;
        var player = new SceneObject("Player") { Tag = GameScene.PlayerTag, Position = new Vector3(8, 40, 8) };
        walker = player.AddComponent<FirstPersonController>();
        var desktop = new SceneObject("Desktop Controls");
        desktop.AddComponent<PointerCapture>();
        desktop.AddComponent<DebugOverlay>();
        loading = desktop.AddComponent<LoadingIndicator>();
        Input.PointerLocked = true;
        engine.Step();
    }

    [Fact]
    public void TheSettingsReachThePlayersControllerTheStreamedRangeAndTheFog()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        DesktopSettings.Current.ViewDistance = 3;
        DesktopSettings.Current.Keys.Bind(GameAction.Forward, Key.Up);

        SettingsInUse.Apply();

        // The setting multiplies the controller's own default, read here from a fresh controller,
        // instead of replacing it; the field of view is taken over as it is.
        Assert.Equal(new FirstPersonController().MouseSensitivity * 2f, walker.MouseSensitivity);
        Assert.Equal(90f, walker.FieldOfView);
        Assert.Equal(Key.Up, walker.Keys.Forward);
        // A view distance of 3 gives 3 * 16 = 48, with 16 the spacing of the chunk keys used
        // below.
        Assert.Equal(48, PlayerController.viewRange);
        // The fog has hidden the world before the streamed cube's edge.
        Assert.True(camera.FogStart < camera.FogEnd && camera.FogEnd < PlayerController.viewRange, $"{camera.FogStart} {camera.FogEnd}");
    }

    [Fact]
    public void AFreedPointerIsCapturedAgainByAClickButNotWhileTheInventoryIsOpenOrTheGameIsPaused()
    {
        Input.PointerLocked = false;
        PlayerInventory.showInventory = true;
        Click(0);
        Assert.False(Input.PointerLocked);

        // The inventory is closed before the pause is tried, so that only the pause can be what
        // keeps the pointer free.
        PlayerInventory.showInventory = false;
        engine.Paused = true;
        Click(0);
        Assert.False(Input.PointerLocked);

        engine.Paused = false;
        // The secondary button captures as well; the refused clicks above used button 0.
        Click(1);
        Assert.True(Input.PointerLocked);
    }

    [Fact]
    public void F3TogglesTheOverlayWithPositionAndChunkCounts()
    {
        // The player at height 40 stands in the chunk keyed 32, which spans 32 to 48. With
        // generatedMap set but not ready, it counts as having cells and as not ready.
        Chunk.Chuncks[new Vector3(0, 32, 0)] = new Chunk { generatedMap = true };

        Press(Key.F3);
        Assert.True(DebugOverlay.Shown);
        var text = Assert.Single(engine.Gui.Commands, c => c.Text?.Contains("fps") == true).Text!;
        Assert.Contains("position 8.0 40.0 8.0   chunk 0 32 0", text);
        Assert.Contains("chunks: 1 registered, 1 with cells, 0 ready", text);
        Assert.Contains("no chunk is loading", text);

        Press(Key.F3);
        Assert.False(DebugOverlay.Shown);
        Assert.DoesNotContain(engine.Gui.Commands, c => c.Text?.Contains("fps") == true);
    }

    [Fact]
    public void TheLoadingIndicationCountsReadyChunksAroundThePlayerUntilAllAreReady()
    {
        var around = new List<Chunk>();
        for (var dx = -1; dx <= 1; dx++)
        for (var dy = -1; dy <= 1; dy++)
        for (var dz = -1; dz <= 1; dz++)
        {
            // The count is read before the chunk is added, so chunks 0 to 19 are ready and the
            // last 7 of the 27 are not.
            var chunk = new Chunk { ready = around.Count < 20 };
            around.Add(chunk);
            // The middle key, 0 32 0, is the chunk holding the player at 8 40 8; the others are
            // its direct neighbours, diagonals included.
            Chunk.Chuncks[new Vector3(dx * 16, 32 + dy * 16, dz * 16)] = chunk;
        }

        engine.Step();
        Assert.Equal(20, loading.ReadyAround);
        Assert.Contains(engine.Gui.Commands, c => c.Text == "Loading the world: 20 of 27 chunks around you are ready");

        foreach (var chunk in around) chunk.ready = true;
        engine.Step();
        engine.Step();
        Assert.True(loading.Done);
        Assert.DoesNotContain(engine.Gui.Commands, c => c.Text?.StartsWith("Loading the world") == true);
    }

    /// <summary>
    /// Runs one frame with the key down and lets it up afterwards, so that a second press in the
    /// same test starts from a released key.
    /// </summary>
    private void Press(Key key)
    {
        engine.Input.KeyDown(key);
        engine.Step();
        engine.Input.KeyUp(key);
    }

    private void Click(int button)
    {
        engine.Input.ButtonDown(button);
        engine.Step();
        engine.Input.ButtonUp(button);
    }
}
