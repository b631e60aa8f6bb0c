/*
 * Rebinds one action at a time and checks in the full game scene that it answers to the new key
 * and no longer to its default. The theory runs once for each action in KeyBindings.Actions. Fires
 * performs a key press and decides from a visible effect, such as a changed flag, an opened panel
 * or a distance covered, whether the action happened. Movement actions share FlownWhileHeld, which
 * measures a short flight, and Direction, which gives the way it should go.
 */
using System.Numerics;
using Blockyard.Engine;
using Blockyard.Hud;
using Blockyard.Player.Inventory;
using Blockyard.Settings;

namespace Blockyard.Tests.Player;

/// <summary>Every action of the key table is read through its binding, in the game scene as a player meets it.</summary>
public sealed class KeyBindingTests
{
    // No action holds it by default.
    private const Key Rebound = Key.J;
    private const int HoldFrames = 20;

    public static TheoryData<GameAction> Actions() => [.. KeyBindings.Actions];

    [Theory]
    [MemberData(nameof(Actions))]
    public void AReboundActionFiresOnItsNewKeyAndNotOnItsDefault(GameAction action)
    {
        using var rig = new GameSceneRig();
        // Read before the change, since binding overwrites the key stored for the action.
        var defaultKey = DesktopSettings.Current.Keys[action];
        DesktopSettings.Change(s => s.Keys.Bind(action, Rebound));
        rig.Enter("Keys", 5);
        // The player is held still at first and could not move, so up to 600 frames are allowed
        // for the wait to end.
        for (var i = 0; i < 600 && rig.Body.HoldStill; i++) rig.Steps(1);
        Assert.False(rig.Body.HoldStill, "the player still waits for the ground");

        Assert.False(Fires(rig, action, defaultKey), $"{action} fired on its old key {defaultKey}");
        Assert.True(Fires(rig, action, Rebound), $"{action} did not fire on {Rebound}");
    }

    /// <summary>
    /// Toggles are judged by comparing the state before and after, so the starting state does not
    /// matter. A new action that is not a movement needs its own case, or it falls through to
    /// Direction, which throws.
    /// </summary>
    private static bool Fires(GameSceneRig rig, GameAction action, Key key)
    {
        var keys = DesktopSettings.Current.Keys;
        switch (action)
        {
            case GameAction.Fly:
                var flying = rig.Body.Flying;
                rig.PressKey(key);
                return rig.Body.Flying != flying;
            case GameAction.Inventory:
                var open = PlayerInventory.showInventory;
                rig.PressKey(key);
                return PlayerInventory.showInventory != open;
            case GameAction.Overlay:
                var shown = DebugOverlay.Shown;
                rig.PressKey(key);
                return DebugOverlay.Shown != shown;
            case GameAction.Chat:
                var chat = rig.Engine.FindComponents<ChatBox>().Single();
                rig.PressKey(key);
                var opened = chat.IsOpen;
                // Closes the chat again so that it does not stay open after the check.
                if (opened) rig.PressKey(Key.Escape);
                return opened;
            case GameAction.PlayerList:
                var list = rig.Engine.FindComponents<PlayerListPanel>().Single();
                // The list is read while the key is down, because it is shown during the hold; a
                // full press and release would be over too soon.
                rig.Engine.Input.KeyDown(key);
                rig.Steps(1);
                var listed = list.Shown;
                rig.Engine.Input.KeyUp(key);
                rig.Steps(1);
                return listed;
            case GameAction.Run:
                // Running covers more ground in the same time than walking.
                var walked = FlownWhileHeld(rig, keys[GameAction.Forward]).Length();
                // Both flights last equally long, so the lengths compare speeds; the factor 1.3
                // keeps small differences from passing as running.
                return FlownWhileHeld(rig, keys[GameAction.Forward], key).Length() > walked * 1.3f;
            default:
                var moved = FlownWhileHeld(rig, key);
                // The dot product keeps just the part of the movement along the expected axis, so
                // going sideways or backwards does not count.
                return Vector3.Dot(moved, Direction(action)) > 1f;
        }
    }

    /// <summary>How far the player flies, facing +z well above the ground, while the keys are held.</summary>
    private static Vector3 FlownWhileHeld(GameSceneRig rig, params Key[] held)
    {
        var body = rig.Body;
        body.Flying = true;
        body.Yaw = 0f;
        // The lift comes before the start is recorded, so it does not count as movement.
        rig.Player.Position += new Vector3(0, 20, 0);
        var start = rig.Player.Position;
        foreach (var key in held) rig.Engine.Input.KeyDown(key);
        rig.Steps(HoldFrames);
        foreach (var key in held) rig.Engine.Input.KeyUp(key);
        // One more frame lets the released keys take effect before the distance is taken.
        rig.Steps(1);
        var moved = rig.Player.Position - start;
        body.Flying = false;
        return moved;
    }

    private static Vector3 Direction(GameAction action) => action switch
    {
        GameAction.Forward => Vector3.UnitZ,
        GameAction.Back => -Vector3.UnitZ,
        GameAction.Right => Vector3.UnitX,
        GameAction.Left => -Vector3.UnitX,
        GameAction.Jump => Vector3.UnitY,
        GameAction.Sink => -Vector3.UnitY,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "not a movement"),
    };
}
