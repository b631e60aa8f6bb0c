/*
 * Checks the pause menu in the full game scene: what Escape does in each state, what stands still,
 * and what the menu's buttons do. Escape goes back one layer at a time, from inventory or settings
 * to what lies beneath, and pauses or resumes when neither is open. The tests press keys and click
 * buttons through the rig, then read the engine's flags, the panels or the drawn text.
 */
using System.Numerics;
using Blockyard.Engine;
using Blockyard.Player.Inventory;

namespace Blockyard.Tests.Player;

public sealed class PauseTests
{
    [Fact]
    public void EscapeClosesTheInventoryFirstThenPausesThenResumes()
    {
        using var rig = new GameSceneRig();
        rig.Enter("Beta", 3);
        var backdrop = rig.Pause.Backdrop;

        rig.PressKey(Key.E);
        Assert.True(PlayerInventory.showInventory);

        rig.PressKey(Key.Escape);
        Assert.False(PlayerInventory.showInventory);
        // The same press must not both close the inventory and pause.
        Assert.False(rig.Engine.Paused);
        Assert.True(rig.Engine.Input.PointerLocked);
        Assert.True(rig.Body.Enabled);

        rig.PressKey(Key.Escape);
        Assert.True(rig.Engine.Paused);
        Assert.False(rig.Engine.Input.PointerLocked);
        Assert.True(rig.Pause.PausePanel.ActiveInHierarchy);

        // The settings panel opened from the pause menu: Escape goes back to the pause menu, not the game.
        rig.Click(rig.Pause.SettingsButton);
        Assert.True(rig.Pause.Settings.SceneObject.ActiveInHierarchy);
        rig.PressKey(Key.Escape);
        Assert.True(rig.Engine.Paused);
        Assert.True(rig.Pause.PausePanel.ActiveInHierarchy);

        rig.PressKey(Key.Escape);
        Assert.False(rig.Engine.Paused);
        Assert.False(backdrop.ActiveSelf);
        Assert.True(rig.Engine.Input.PointerLocked);
    }

    [Fact]
    public void WhilePausedTheWorldStandsStill()
    {
        using var rig = new GameSceneRig();
        rig.Enter("Beta", 3);
        // Starting 30 up and 3 aside gives the box room to fall clear of the player.
        var box = new SceneObject("Falling") { Position = rig.Player.Position + new Vector3(3, 30, 0) };
        box.AddComponent<Rigidbody>();
        rig.PressKey(Key.Escape);
        // Both positions are taken once the game is paused, so earlier movement does not matter.
        var at = box.Position;
        var player = rig.Player.Position;

        // Holding a movement key shows that the pause stops the player's input as well as falling
        // bodies.
        rig.Engine.Input.KeyDown(Key.W);
        rig.Steps(30);
        Assert.Equal(at, box.Position);
        Assert.Equal(player, rig.Player.Position);

        rig.Click(rig.Pause.ResumeButton);
        rig.Steps(5);
        // The box falls again after resuming, which proves that the pause was what held it.
        Assert.NotEqual(at, box.Position);
    }

    [Fact]
    public void QuitGameEndsTheProgram()
    {
        using var rig = new GameSceneRig();
        rig.Enter("Beta", 3);
        rig.PressKey(Key.Escape);
        rig.Click(rig.Pause.QuitButton);
        Assert.True(rig.Engine.QuitRequested);
    }

    [Fact]
    public void TheOverlayGivesWayToThePauseMenuAndItsSettings()
    {
        using var rig = new GameSceneRig();
        rig.Enter("Overlay", 3);
        rig.PressKey(Key.F3);
        // The steps give the overlay time to show its text before it is looked for.
        rig.Steps(20);
        Assert.Contains(rig.Engine.Gui.Commands, c => c.Text?.Contains("fps") == true);

        rig.PressKey(Key.Escape);
        rig.Click(rig.Pause.SettingsButton);
        Assert.True(rig.Pause.Settings.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(rig.Engine.Gui.Commands, c => c.Text?.Contains("fps") == true);

        // The first press leaves the settings for the pause menu, and the second resumes the game.
        rig.PressKey(Key.Escape);
        rig.PressKey(Key.Escape);
        rig.Steps(20);
        Assert.Contains(rig.Engine.Gui.Commands, c => c.Text?.Contains("fps") == true);
    }
}
