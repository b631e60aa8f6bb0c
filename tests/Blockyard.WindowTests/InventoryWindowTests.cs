using Blockyard.Engine;
using Blockyard.Player.Inventory;
using Blockyard.Scenes;

namespace Blockyard.WindowTests;

[Collection(WindowInThisProcess.Name)]
public sealed class InventoryWindowTests : IDisposable
{
    private readonly WindowedEngine game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void AnOpenInventoryShowsTheGridAboveTheHotbar()
    {
        // No tree can reach into the sky above the player.
        Blockyard.Tests.BareGround.Use();
        game.Engine.LoadScene(SceneList.GameIndex);
        game.Steps(5);
        // Up into the sky, so every slot shows over the same background whatever has loaded.
        var body = game.Engine.FindComponents<FirstPersonController>().Single();
        body.Pitch = body.MaxPitch;
        game.PressKey(Key.E);
        game.Steps(2);
        var shot = game.Shoot("inventory.png");

        var slot = Resources.LoadTexture("Slot")!;
        int tw = slot.Width, th = slot.Height, sw = shot.Width, sh = shot.Height;
        var x0 = sw / 2 - tw * 9 / 2;
        var y0 = sh / 2 - th * 6 / 2;
        // An empty slot as the window shows it, over whatever lies behind; the sky looks different.
        var empty = shot.PixelAt(x0 + tw + tw / 2, y0 + th + th / 2);
        Assert.True(Distance(empty, shot.PixelAt(10, 10)) > 0.15f, "the grid does not show over the background");
        // The hotbar sits half a slot below the grid.
        var hotbarY = y0 + th * 6 + th / 2;

        // Every empty grid slot and the unselected hotbar slots look the same.
        for (var c = 0; c < 9; c++)
        {
            for (var r = 0; r < 6; r++)
            {
                var cy = y0 + r * th + th / 2;
                if ((c, r) is (0, 0) or (3, 3)) continue;
                AssertNear(empty, shot.PixelAt(x0 + c * tw + tw / 2, cy), $"grid slot [{c}, {r}]");
            }
            if (c != PlayerInventory.SelectedSlot) AssertNear(empty, shot.PixelAt(x0 + c * tw + tw / 2, hotbarY + th / 2), $"hotbar slot {c}");
        }
        // The starting stacks show their block pictures instead.
        var dirt = shot.PixelAt(x0 + tw / 2, y0 + th / 2);
        Assert.True(Distance(empty, dirt) > 0.15f, "slot [0, 0] does not show the dirt picture");
    }

    private static float Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static void AssertNear(Color expected, Color actual, string what) =>
        Assert.True(Distance(expected, actual) < 0.12f, $"{what} shows {actual}, not an empty slot's {expected}");
}
