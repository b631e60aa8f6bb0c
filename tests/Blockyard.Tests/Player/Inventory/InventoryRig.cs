/*
 * Builds a small running game around one player's inventory, so that a test can act with pointer,
 * keys and wheel and then read the slots or the drawn commands. The constructor wires up the
 * engine, textures, player and components, then steps once so that the inventory is ready. Input
 * helpers change the input state and step the engine, which leaves that frame's drawing in the
 * engine's Gui. The rectangle helpers work out where slots lie, so presses can be aimed by column
 * and row. Hotbar contents, selection and the open flag are static on PlayerInventory, while the
 * grid belongs to the instance.
 */
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Player.Inventory;

namespace Blockyard.Tests.Player.Inventory;

/// <summary>A headless engine with a player carrying the inventory, set up and ready for presses.</summary>
internal sealed class InventoryRig
{
    public InventoryRig(int slotWidth = 40, int slotHeight = 40, int screenWidth = 1280, int screenHeight = 720, int selectedSlot = 0)
    {
        // Clock has an initializer, which runs before this body, so the engine gets a ready clock
        // here.
        Engine = new GameEngine(new HeadlessDisplay(screenWidth, screenHeight), Clock) { RethrowFailures = true };
        BlockList.Fill();
        // Four bytes per pixel: a 40 by 40 slot takes 6400.
        Slot = new Texture("Slot", slotWidth, slotHeight, new byte[slotWidth * slotHeight * 4]);
        CrossHair = new Texture("Crosshair", 15, 15, new byte[15 * 15 * 4]);
        var player = new SceneObject("Player") { Tag = "Player" };
        Controller = player.AddComponent<FirstPersonController>();
        Inventory = player.AddComponent<PlayerInventory>();
        Inventory.BackgroundSlot = Slot;
        Inventory.CrossHair = CrossHair;
        Inventory.Controllers = new[] { Controller };
        PlayerInventory.SelectedSlot = selectedSlot;
        // Textures, controllers and selection must be in place before this first frame, as it
        // leaves the inventory set up with its starting stacks.
        Engine.Step();
    }

    public GameEngine Engine { get; }
    public ManualClock Clock { get; } = new();
    public PlayerInventory Inventory { get; }
    public FirstPersonController Controller { get; }
    public Texture Slot { get; }
    public Texture CrossHair { get; }

    public static Block Dirt => BlockList.GetBlock("Dirt")!;
    public static Block Stone => BlockList.GetBlock("Stone")!;
    public static Block Sand => BlockList.GetBlock("Sand")!;

    private int SW => Engine.Display.Width;
    private int SH => Engine.Display.Height;

    public Rect GridRect(int c, int r)
    {
        int tw = Slot.Width, th = Slot.Height;
        // Integer division, with the product taken first: 1281 wide and 41 per slot gives 640 -
        // 369 / 2 = 456 for column 0.
        return new Rect(SW / 2 - tw * 9 / 2 + c * tw, SH / 2 - th * 6 / 2 + r * th, tw, th);
    }

    public Rect HotbarRect(int c)
    {
        int tw = Slot.Width, th = Slot.Height;
        // The row depends on whether the inventory is open at the moment of the call. With 40 high
        // slots on 720 it is 360 - 120 + 240 + 20 = 500 when open and 720 - 40 - 20 - 20 = 640
        // when closed.
        var y = PlayerInventory.showInventory ? SH / 2 - th * 6 / 2 + th * 6 + th / 2 : SH - th - th / 2 - 20;
        return new Rect(SW / 2 - tw * 9 / 2 + c * tw, y, tw, th);
    }

    public static Vector2 Centre(Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    public void Press(int button, Vector2 at)
    {
        Engine.Input.MovePointer(at);
        Engine.Input.ButtonDown(button);
        // The step must come between down and up, or no frame would run with the button held.
        Engine.Step();
        Engine.Input.ButtonUp(button);
    }

    public void PressGrid(int button, int c, int r) => Press(button, Centre(GridRect(c, r)));

    public void PressHotbar(int button, int c) => Press(button, Centre(HotbarRect(c)));

    public void PressKey(Key key)
    {
        Engine.Input.KeyDown(key);
        Engine.Step();
        Engine.Input.KeyUp(key);
    }

    public void Scroll(float steps)
    {
        Engine.Input.AddScroll(steps);
        Engine.Step();
    }

    public void Open()
    {
        // The key toggles, so pressing it while open would close the inventory.
        if (!PlayerInventory.showInventory) PressKey(Key.E);
    }

    /// <summary>
    /// Writes straight to the arrays without the stacking rules; an empty slot is null together
    /// with 0.
    /// </summary>
    public void Set(int c, int r, Block? block, int count)
    {
        Inventory.InventoryItems[c, r] = block;
        Inventory.InventoryNum[c, r] = count;
    }

    public (Block? Block, int Count) Grid(int c, int r) => (Inventory.InventoryItems[c, r], Inventory.InventoryNum[c, r]);

    public static (Block? Block, int Count) Hotbar(int c) => (PlayerInventory.HotbarItems[c], PlayerInventory.HotbarNum[c]);

    /// <summary>Fills every grid and hotbar slot with a full stack of <paramref name="block"/>.</summary>
    public void FillAll(Block block)
    {
        for (var r = 0; r < 6; r++)
        {
            for (var c = 0; c < 9; c++) Set(c, r, block, block.BlockMaxStack);
        }
        for (var c = 0; c < 9; c++)
        {
            PlayerInventory.HotbarItems[c] = block;
            PlayerInventory.HotbarNum[c] = block.BlockMaxStack;
        }
    }
}
