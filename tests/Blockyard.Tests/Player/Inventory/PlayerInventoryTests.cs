/*
 * Checks the inventory's rules apart from its pointer handling: starting contents, where added
 * items go, and how keys and wheel change the selection and the open state. The adding tests
 * arrange slots directly, call AddItem and compare both the slots and the returned number, which
 * is the amount that found no room. Slots are tried row by row through the grid and then along the
 * hotbar, and the first one that is empty or holds an unfilled stack of the same type takes what
 * it can. The remaining tests send input through the rig and read the static selection and open
 * flag.
 */
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Player.Inventory;
using Blockyard.Settings;

namespace Blockyard.Tests.Player.Inventory;

public sealed class PlayerInventoryTests
{
    [Fact]
    public void SetUpGivesTheStartingContentsAndLocksThePointer()
    {
        // A selection other than 0 shows that setting up the inventory leaves the chosen slot
        // alone.
        var rig = new InventoryRig(selectedSlot: 4);

        for (var r = 0; r < 6; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                var expected = (c, r) switch
                {
                    (0, 0) => (InventoryRig.Dirt, 12),
                    (3, 3) => (InventoryRig.Stone, 64),
                    _ => ((Block?)null, 0),
                };
                Assert.Equal(expected, rig.Grid(c, r));
            }
        }
        for (var c = 0; c < 9; c++) Assert.Equal((null, 0), InventoryRig.Hotbar(c));
        Assert.Equal(4, PlayerInventory.SelectedSlot);
        Assert.True(rig.Engine.Input.PointerLocked);
        // The selected hotbar slot is empty, which gives null.
        Assert.Null(rig.Inventory.GetSelectedItem());
    }

    [Fact]
    public void OneDirtJoinsTheStartingStack()
    {
        var rig = new InventoryRig();
        Assert.Equal(0, rig.Inventory.AddItem(InventoryRig.Dirt, 1));
        Assert.Equal((InventoryRig.Dirt, 13), rig.Grid(0, 0));
    }

    [Fact]
    public void OneStoneGoesToTheFirstEmptySlotNotTheFullStack()
    {
        var rig = new InventoryRig();
        rig.Inventory.AddItem(InventoryRig.Stone, 1);
        // The empty (1, 0) is reached before (3, 3), and the stack there has no room in any case.
        Assert.Equal((InventoryRig.Stone, 1), rig.Grid(1, 0));
        Assert.Equal((InventoryRig.Stone, 64), rig.Grid(3, 3));
    }

    [Fact]
    public void TheLastGridSlotComesBeforeAPartialHotbarStack()
    {
        var rig = new InventoryRig();
        rig.FillAll(InventoryRig.Stone);
        rig.Set(8, 5, null, 0);
        PlayerInventory.HotbarItems[0] = InventoryRig.Sand;
        PlayerInventory.HotbarNum[0] = 3;

        rig.Inventory.AddItem(InventoryRig.Sand, 1);

        // The grid's empty last slot wins over the matching hotbar stack, because the order of
        // slots counts for more than a matching type.
        Assert.Equal((InventoryRig.Sand, 1), rig.Grid(8, 5));
        Assert.Equal((InventoryRig.Sand, 3), InventoryRig.Hotbar(0));
    }

    [Fact]
    public void AFullStackPassesTheNextItemOn()
    {
        var rig = new InventoryRig();
        rig.Set(0, 0, InventoryRig.Dirt, 63);
        rig.Inventory.AddItem(InventoryRig.Dirt, 1);
        Assert.Equal((InventoryRig.Dirt, 64), rig.Grid(0, 0));
        rig.Inventory.AddItem(InventoryRig.Dirt, 1);
        Assert.Equal((InventoryRig.Dirt, 1), rig.Grid(1, 0));
    }

    [Fact]
    public void WhatOverflowsAStackGoesToTheNextQualifyingSlot()
    {
        var rig = new InventoryRig();
        rig.Set(0, 0, InventoryRig.Dirt, 60);
        rig.Set(1, 0, InventoryRig.Stone, 5);

        Assert.Equal(0, rig.Inventory.AddItem(InventoryRig.Dirt, 10));

        Assert.Equal((InventoryRig.Dirt, 64), rig.Grid(0, 0));
        Assert.Equal((InventoryRig.Stone, 5), rig.Grid(1, 0));
        // The first stack takes 4 to reach 64, the Stone is passed over, and the remaining 6 land
        // in the next empty slot.
        Assert.Equal((InventoryRig.Dirt, 6), rig.Grid(2, 0));
    }

    [Fact]
    public void ALargeAmountIsSplitIntoFullStacks()
    {
        var rig = new InventoryRig();
        // Both starting stacks are cleared so that the fill begins at (0, 0).
        rig.Set(0, 0, null, 0);
        rig.Set(3, 3, null, 0);

        Assert.Equal(0, rig.Inventory.AddItem(InventoryRig.Sand, 150));

        Assert.Equal((InventoryRig.Sand, 64), rig.Grid(0, 0));
        Assert.Equal((InventoryRig.Sand, 64), rig.Grid(1, 0));
        // 150 - 64 - 64 leaves 22 for the third slot.
        Assert.Equal((InventoryRig.Sand, 22), rig.Grid(2, 0));
        Assert.Equal((null, 0), rig.Grid(3, 0));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 10)]
    public void AFullInventoryChangesNothingAndReportsTheRest(int num, int left)
    {
        var rig = new InventoryRig();
        rig.FillAll(InventoryRig.Stone);
        // The one slot of the same type is full too, so a match gives no room and the whole amount
        // comes back.
        rig.Set(2, 2, InventoryRig.Dirt, 64);

        Assert.Equal(left, rig.Inventory.AddItem(InventoryRig.Dirt, num));

        Assert.Equal((InventoryRig.Dirt, 64), rig.Grid(2, 2));
        Assert.Equal((InventoryRig.Stone, 64), rig.Grid(0, 0));
        Assert.Equal((InventoryRig.Stone, 64), InventoryRig.Hotbar(8));
    }

    [Fact]
    public void ANearlyFullInventoryTakesWhatFitsAndReportsTheRest()
    {
        var rig = new InventoryRig();
        rig.FillAll(InventoryRig.Stone);
        PlayerInventory.HotbarItems[8] = InventoryRig.Dirt;
        PlayerInventory.HotbarNum[8] = 60;

        // The last hotbar slot has room for 4 of the 10, so 6 are returned.
        Assert.Equal(6, rig.Inventory.AddItem(InventoryRig.Dirt, 10));
        Assert.Equal((InventoryRig.Dirt, 64), InventoryRig.Hotbar(8));
    }

    [Fact]
    public void ABlockThatCannotStackIsNotAdded()
    {
        var rig = new InventoryRig();
        // The whole amount comes back although empty slots are there.
        Assert.Equal(1, rig.Inventory.AddItem(new Block(), 1));
        Assert.Equal((null, 0), rig.Grid(1, 0));
    }

    /// <summary>
    /// Just the sign of the scroll counts: 0.1 moves a full slot, -7 moves one slot back, and 0
    /// moves none. Past either end the selection wraps, from 8 to 0 and from 0 to 8.
    /// </summary>
    [Theory]
    [InlineData(8, 1f, 0)]
    [InlineData(0, -1f, 8)]
    [InlineData(3, 0.1f, 4)]
    [InlineData(3, -7f, 2)]
    [InlineData(3, 0f, 3)]
    public void TheScrollWheelMovesTheSelectionOneSlotAndWraps(int from, float scroll, int to)
    {
        var rig = new InventoryRig();
        PlayerInventory.SelectedSlot = from;
        rig.Scroll(scroll);
        Assert.Equal(to, PlayerInventory.SelectedSlot);
    }

    [Fact]
    public void ScrollingNeverLeavesTheHotbar()
    {
        var rig = new InventoryRig();
        // From slot 0 this run passes the upper end once and the lower end twice, ending on slot
        // 7.
        var steps = new[] { 1f, 1f, -1f, 3f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, -2f, -1f, -1f, -1f, -1f, -1f, -1f, -1f, -1f, -1f, -1f };
        foreach (var s in steps)
        {
            rig.Scroll(s);
            Assert.InRange(PlayerInventory.SelectedSlot, 0, 8);
        }
    }

    [Fact]
    public void EOpensAndClosesTheInventory()
    {
        var rig = new InventoryRig();

        rig.PressKey(Key.E);
        Assert.True(PlayerInventory.showInventory);
        // While the inventory is open the player's controller is off and the pointer is free;
        // closing it restores both.
        Assert.False(rig.Controller.Enabled);
        Assert.False(rig.Engine.Input.PointerLocked);

        // Held down, the key toggles only once.
        rig.Engine.Input.KeyDown(Key.E);
        rig.Engine.Step();
        // A second frame with the key still down would open the inventory again if holding counted
        // as a new press.
        rig.Engine.Step();
        rig.Engine.Input.KeyUp(Key.E);
        Assert.False(PlayerInventory.showInventory);
        Assert.True(rig.Controller.Enabled);
        Assert.True(rig.Engine.Input.PointerLocked);
    }

    /// <summary>
    /// Digits 1 to 9 map to slots 0 to 8. Digit 0 has no slot, so the selection stays at the
    /// starting 3.
    /// </summary>
    [Theory]
    [InlineData(Key.Digit1, 0)]
    [InlineData(Key.Digit5, 4)]
    [InlineData(Key.Digit9, 8)]
    [InlineData(Key.Digit0, 3)]
    public void TheDigitKeysChooseTheirHotbarSlot(Key key, int selected)
    {
        var rig = new InventoryRig(selectedSlot: 3);
        rig.PressKey(key);
        Assert.Equal(selected, PlayerInventory.SelectedSlot);
    }

    [Fact]
    public void WhilePausedNeitherTheKeysNorTheWheelChangeTheInventory()
    {
        var rig = new InventoryRig(selectedSlot: 3);
        // The engine is still stepped by the presses below, so the input does arrive in frames
        // while paused.
        rig.Engine.Paused = true;

        rig.PressKey(Key.Digit7);
        rig.Scroll(1f);
        rig.PressKey(Key.E);

        Assert.Equal(3, PlayerInventory.SelectedSlot);
        Assert.False(PlayerInventory.showInventory);
    }

    [Fact]
    public void TheInventoryOpensWithTheKeyBoundToIt()
    {
        var rig = new InventoryRig();
        DesktopSettings.Current.Keys.Bind(GameAction.Inventory, Key.I);

        // The binding is replaced rather than added to, so the former key must do nothing.
        rig.PressKey(Key.E);
        Assert.False(PlayerInventory.showInventory);
        rig.PressKey(Key.I);
        Assert.True(PlayerInventory.showInventory);
    }
}
