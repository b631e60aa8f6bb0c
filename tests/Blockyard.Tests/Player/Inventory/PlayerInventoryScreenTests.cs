/*
 * Checks what the inventory draws and how pointer presses move stacks, both while it is open and
 * while it is closed. A test builds a rig, places stacks directly in the slot arrays where it
 * needs them, sends input through the rig, and reads either the slots or the draw commands of the
 * latest frame. Button 0 takes and puts whole stacks, and button 1 splits a stack or puts down
 * single items. The held stack is not read directly: tests infer it from what is drawn or from
 * what a later press puts down.
 */
using System.Numerics;
using Blockyard.Engine;
using Blockyard.Player.Inventory;

namespace Blockyard.Tests.Player.Inventory;

public sealed class PlayerInventoryScreenTests
{
    [Fact]
    public void AClosedInventoryDrawsTheCrosshairAndTheHotbarWithALightFrameOverTheSelectedSlot()
    {
        // Odd sizes: every halving must truncate before it is subtracted.
        var rig = new InventoryRig(slotWidth: 41, slotHeight: 43, screenWidth: 1281, screenHeight: 721);
        PlayerInventory.SelectedSlot = 2;
        // A 4 by 4 texture needs 4 * 4 * 4 = 64 bytes.
        InventoryRig.Dirt.SetTextureView(new Texture("Dirt", 4, 4, new byte[64]));
        PlayerInventory.HotbarItems[5] = InventoryRig.Dirt;
        PlayerInventory.HotbarNum[5] = 7;
        // The stack was written straight into the arrays, so another frame is needed before it
        // shows in the commands.
        rig.Engine.Step();

        var drawn = rig.Engine.Gui.Commands;
        // The crosshair comes first and is centred: 1281 / 2 = 640 and 721 / 2 = 360, each less 15
        // / 2 = 7.
        Assert.Equal(new GuiDrawCommand(new Rect(640 - 7, 360 - 7, 15, 15), rig.CrossHair, null, Color.White), drawn[0]);
        var backgrounds = drawn.Where(d => d.Texture == rig.Slot).ToList();
        Assert.Equal(9, backgrounds.Count);
        for (var c = 0; c < 9; c++)
        {
            // Half of nine slots is 41 * 9 / 2 = 184, and half a slot height is 43 / 2 = 21, which
            // puts the row at 637.
            var expected = new Rect(640 - 184 + c * 41, 721 - 43 - 21 - 20, 41, 43);
            Assert.Equal(expected, backgrounds[c].Rect);
            Assert.Equal(Color.White, backgrounds[c].Tint);
        }
        // Drawn after the slots and their blocks, just outside the selected slot, in a light colour.
        var frame = Assert.Single(drawn, d => d.FrameWidth > 0);
        Assert.True(drawn.ToList().IndexOf(frame) > drawn.ToList().IndexOf(backgrounds[8]));
        var slot = backgrounds[2].Rect;
        // The frame reaches one unit past the slot on all sides, so a 41 by 43 slot gets a 43 by
        // 45 frame.
        Assert.Equal(new Rect(slot.X - 1, slot.Y - 1, slot.Width + 2, slot.Height + 2), frame.Rect);
        Assert.True(frame.Tint.R > 0.9f && frame.Tint.G > 0.9f && frame.Tint.B > 0.85f);
        // The width of 36 is the slot's 41 less a margin of 2.5 on both sides; the height follows
        // as 43 - 5 = 38.
        var icon = Assert.Single(drawn, d => d.Texture != null && d.Texture == InventoryRig.Dirt.ItemView && d.Rect.Width == 36);
        Assert.Equal(new Rect(640 - 184 + 5 * 41 + 2.5f, 637 + 2.5f, 36, 38), icon.Rect);
        // Left alignment picks out the stack count, whose rectangle is the whole slot.
        var count = Assert.Single(drawn, d => d.Text != null && d.Alignment == TextAlignment.Left);
        Assert.Equal(("7", backgrounds[5].Rect), (count.Text, count.Rect));
    }

    [Fact]
    public void AnOpenInventoryDrawsTheGridWithCountsAndTheHotbarBelowIt()
    {
        var rig = new InventoryRig();
        rig.Open();

        var drawn = rig.Engine.Gui.Commands;
        var backgrounds = drawn.Where(d => d.Texture == rig.Slot).Select(d => d.Rect).ToList();
        // Nine columns by six rows make 54 grid slots, followed by the nine of the hotbar.
        Assert.Equal(54 + 9, backgrounds.Count);
        // Column by column, top to bottom.
        Assert.Equal(rig.GridRect(0, 0), backgrounds[0]);
        Assert.Equal(rig.GridRect(0, 1), backgrounds[1]);
        // Six rows fill column 0, so index 6 starts column 1.
        Assert.Equal(rig.GridRect(1, 0), backgrounds[6]);
        // The first hotbar slot: 640 - 180 = 460 across, and half a slot below the grid's bottom
        // at 480.
        Assert.Equal(new Rect(460, 500, 40, 40), backgrounds[54]);
        // Column 0 is drawn before column 3, so the 12 Dirt come before the 64 Stone. The exact
        // match also shows that empty slots draw no number.
        Assert.Equal(new[] { "12", "64" }, drawn.Where(d => d.Text != null).Select(d => d.Text));
    }

    [Fact]
    public void PickUpThenPutDownMovesTheWholeStack()
    {
        var rig = new InventoryRig();
        rig.Open();

        rig.PressGrid(0, 0, 0);
        Assert.Equal((null, 0), rig.Grid(0, 0));
        // The held stack's count is the last command, so it lies on top of the slots.
        var held = rig.Engine.Gui.Commands.Last();
        Assert.Equal("12", held.Text);

        rig.PressGrid(0, 5, 2);
        Assert.Equal((InventoryRig.Dirt, 12), rig.Grid(5, 2));
        // The target slot now has a count of 12 itself, so the text alone would not do; the width
        // of 35 singles out the count at the pointer.
        Assert.DoesNotContain(rig.Engine.Gui.Commands, d => d.Text == "12" && d.Rect.Width == 35);
    }

    [Fact]
    public void StacksOfDifferentTypesAreNeverSwapped()
    {
        var rig = new InventoryRig();
        rig.Open();
        rig.PressGrid(0, 0, 0);

        rig.PressGrid(0, 3, 3);
        Assert.Equal((InventoryRig.Stone, 64), rig.Grid(3, 3));

        // Putting the stack back shows that the refused press left all 12 in the hand.
        rig.PressGrid(0, 0, 0);
        Assert.Equal((InventoryRig.Dirt, 12), rig.Grid(0, 0));
    }

    [Fact]
    public void PuttingOntoTheSameTypeFillsTheStackAndKeepsTheRest()
    {
        var rig = new InventoryRig();
        rig.Open();
        rig.Set(0, 0, InventoryRig.Dirt, 10);
        rig.Set(1, 0, InventoryRig.Dirt, 60);

        rig.PressGrid(0, 0, 0);
        // The target has room for 64 - 60 = 4, so 6 of the 10 stay in the hand.
        rig.PressGrid(0, 1, 0);
        Assert.Equal((InventoryRig.Dirt, 64), rig.Grid(1, 0));

        // An empty slot takes the rest, which proves that nothing was lost: 64 + 6 equals the 70
        // at the start.
        rig.PressGrid(0, 2, 0);
        Assert.Equal((InventoryRig.Dirt, 6), rig.Grid(2, 0));
        Assert.Equal((null, 0), rig.Grid(0, 0));
    }

    [Fact]
    public void SplittingTakesTheSmallerHalfAndEachFurtherPressPutsOneDown()
    {
        var rig = new InventoryRig();
        rig.Open();
        rig.Set(0, 0, InventoryRig.Dirt, 7);

        // Half of 7 rounds down, so 3 go to the hand and 4 stay.
        rig.PressGrid(1, 0, 0);
        Assert.Equal((InventoryRig.Dirt, 4), rig.Grid(0, 0));

        // Another type refuses the item.
        rig.PressGrid(1, 3, 3);
        Assert.Equal((InventoryRig.Stone, 64), rig.Grid(3, 3));

        foreach (var c in new[] { 5, 6, 7 }) rig.PressGrid(1, c, 1);
        // Three presses put down the three held items, one in each slot, so the refused press on
        // Stone cost nothing.
        foreach (var c in new[] { 5, 6, 7 }) Assert.Equal((InventoryRig.Dirt, 1), rig.Grid(c, 1));

        // The hand is empty: the next split press takes half again instead of putting one down.
        rig.PressGrid(1, 8, 1);
        Assert.Equal((null, 0), rig.Grid(8, 1));
    }

    [Fact]
    public void SplittingASingleItemDoesNothing()
    {
        var rig = new InventoryRig();
        rig.Open();
        rig.Set(0, 0, InventoryRig.Dirt, 1);

        rig.PressGrid(1, 0, 0);
        // Had the split taken the item, this press would put it down in the empty slot, and both
        // checks below would fail.
        rig.PressGrid(0, 4, 4);

        Assert.Equal((InventoryRig.Dirt, 1), rig.Grid(0, 0));
        Assert.Equal((null, 0), rig.Grid(4, 4));
    }

    [Fact]
    public void HotbarTakesAHeldStackOnlyIntoEmptySlots()
    {
        var rig = new InventoryRig();
        rig.Open();
        PlayerInventory.HotbarItems[1] = InventoryRig.Sand;
        PlayerInventory.HotbarNum[1] = 5;

        rig.PressGrid(0, 0, 0);
        // The slot holds another type, so the Dirt must stay in the hand for the next press.
        rig.PressHotbar(0, 1);
        Assert.Equal((InventoryRig.Sand, 5), InventoryRig.Hotbar(1));

        rig.PressHotbar(0, 0);
        Assert.Equal((InventoryRig.Dirt, 12), InventoryRig.Hotbar(0));

        // Button 1 has no action in the hotbar.
        rig.PressHotbar(1, 1);
        // The hand is empty by now, so a split, if the hotbar had one, would have left 3 of the 5.
        Assert.Equal((InventoryRig.Sand, 5), InventoryRig.Hotbar(1));
    }

    [Fact]
    public void AStackHeldWhenTheInventoryClosesCanGoIntoTheClosedHotbar()
    {
        var rig = new InventoryRig();
        rig.Open();
        rig.PressGrid(0, 0, 0);
        rig.PressKey(Key.E);
        // Neither the grid count nor the held count is drawn once the inventory is closed, though
        // the stack is still held.
        Assert.DoesNotContain(rig.Engine.Gui.Commands, d => d.Text == "12");

        // While the pointer is locked for mouse look, a press lands under the crosshair, not on the hotbar.
        rig.PressHotbar(0, 4);
        Assert.Equal((null, 0), InventoryRig.Hotbar(4));

        // A freed pointer (a touch, or the pointer let go) reaches the hotbar.
        rig.Engine.Input.PointerLocked = false;
        rig.PressHotbar(0, 4);
        Assert.Equal((InventoryRig.Dirt, 12), InventoryRig.Hotbar(4));
    }

    [Fact]
    public void TheGridIgnoresPressesWhileClosed()
    {
        var rig = new InventoryRig();
        // The rectangle is computed without regard to the open state, so this presses where the
        // slot would be if it were shown.
        rig.PressGrid(0, 0, 0);
        Assert.Equal((InventoryRig.Dirt, 12), rig.Grid(0, 0));
    }

    [Theory]
    [InlineData(24, 720)]
    [InlineData(40, 720)]
    [InlineData(50, 720)]
    [InlineData(64, 800)]
    public void TheOpenHotbarSitsBelowTheGridWithNoSlotOverlappingAnother(int size, int screenHeight)
    {
        var rig = new InventoryRig(slotWidth: size, slotHeight: size, screenHeight: screenHeight);
        rig.Open();
        var slots = rig.Engine.Gui.Commands.Where(d => d.Texture == rig.Slot).Select(d => d.Rect).ToList();

        Assert.Equal(54 + 9, slots.Count);
        for (var i = 0; i < slots.Count; i++)
        {
            // Starting at i + 1 compares each pair once and keeps a slot from being compared with
            // itself.
            for (var j = i + 1; j < slots.Count; j++)
            {
                var (a, b) = (slots[i], slots[j]);
                // The comparisons are strict, so slots that share an edge do not overlap: one from
                // 0 to 40 and the next from 40 to 80 pass.
                var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"slot {a} overlaps slot {b}");
            }
        }
        var gridBottom = rig.GridRect(0, 5).Y + size;
        // The gap is half a slot. With size 64 on 800, the grid ends at 592, the hotbar starts at
        // 624 and ends at 688.
        Assert.True(rig.HotbarRect(0).Y >= gridBottom);
        Assert.True(rig.HotbarRect(0).Y + size <= screenHeight);
    }

    [Fact]
    public void APressOnTheRightOrBottomEdgeBelongsToTheNextSlot()
    {
        var rig = new InventoryRig();
        rig.Open();
        var first = rig.GridRect(0, 0);
        // Slot 0 spans 460 up to but not including 500. A press at 500 falls in column 1, which is
        // empty, so the Dirt is not picked up.
        rig.Press(0, new Vector2(first.X + first.Width, first.Y + 1));
        Assert.Equal((InventoryRig.Dirt, 12), rig.Grid(0, 0));
    }

    [Fact]
    public void TheSelectedBlocksNameShowsOverTheHotbarForTwoSecondsWhenTheSelectionChanges()
    {
        var rig = new InventoryRig();
        PlayerInventory.HotbarItems[3] = InventoryRig.Sand;
        PlayerInventory.HotbarNum[3] = 5;
        rig.Engine.Step();
        // Filling a slot that is not selected changes no selection, so no name appears.
        Assert.Null(SelectionName(rig));

        // Digit keys count from one, so this selects index 3, where the Sand lies.
        rig.PressKey(Key.Digit4);
        var name = SelectionName(rig);
        Assert.NotNull(name);
        Assert.Equal("Sand", name.Value.Text);
        // The name's lower edge must not reach into the hotbar.
        Assert.True(name.Value.Rect.Y + name.Value.Rect.Height <= rig.HotbarRect(0).Y);

        rig.Clock.Advance(1.5);
        rig.Engine.Step();
        Assert.NotNull(SelectionName(rig));
        // Together 1.5 and 0.6 make 2.1 seconds since the change, just past the two for which the
        // name shows.
        rig.Clock.Advance(0.6);
        rig.Engine.Step();
        Assert.Null(SelectionName(rig));

        // An empty slot has no name to show.
        rig.Scroll(1);
        Assert.Null(SelectionName(rig));
    }

    /// <summary>
    /// Centred text marks the selection's name. The cast to a nullable makes an absent name come
    /// back as null instead of a default struct, and SingleOrDefault throws if several commands
    /// match.
    /// </summary>
    private static GuiDrawCommand? SelectionName(InventoryRig rig) =>
        rig.Engine.Gui.Commands.Where(d => d.Alignment == TextAlignment.Center).Select(d => (GuiDrawCommand?)d).SingleOrDefault();

    [Fact]
    public void TheNameOfTheBlockUnderThePointerShowsBesideItWhileNothingIsHeld()
    {
        var rig = new InventoryRig();
        rig.Open();
        var dirt = InventoryRig.Centre(rig.GridRect(0, 0));

        rig.Engine.Input.MovePointer(dirt);
        // Moving the pointer draws nothing by itself; the name appears in the frame stepped after
        // it.
        rig.Engine.Step();
        var name = Assert.Single(rig.Engine.Gui.Commands, d => d.Text == InventoryRig.Dirt.DisplayName);
        // Y grows downwards, so the name starts to the right of the pointer and above it.
        Assert.True(name.Rect.X > dirt.X && name.Rect.Y < dirt.Y);

        // An empty slot has no name, and the one shown before must go.
        rig.Engine.Input.MovePointer(InventoryRig.Centre(rig.GridRect(5, 5)));
        rig.Engine.Step();
        Assert.DoesNotContain(rig.Engine.Gui.Commands, d => d.Text == InventoryRig.Dirt.DisplayName);

        // With the Dirt in the hand, pointing at the Stone must not bring up its name.
        rig.PressGrid(0, 0, 0);
        rig.Engine.Input.MovePointer(InventoryRig.Centre(rig.GridRect(3, 3)));
        rig.Engine.Step();
        Assert.DoesNotContain(rig.Engine.Gui.Commands, d => d.Text == InventoryRig.Stone.DisplayName);
    }

    [Fact]
    public void ShiftWithAPressMovesAWholeStackBetweenGridAndHotbarOntoItsOwnTypeFirst()
    {
        var rig = new InventoryRig();
        rig.Open();
        PlayerInventory.HotbarItems[0] = InventoryRig.Sand;
        PlayerInventory.HotbarNum[0] = 1;
        PlayerInventory.HotbarItems[2] = InventoryRig.Stone;
        PlayerInventory.HotbarNum[2] = 60;
        // Shift stays down for all the presses below and is let go at the end.
        rig.Engine.Input.KeyDown(Key.LeftShift);

        rig.PressGrid(0, 3, 3);
        Assert.Equal((null, 0), rig.Grid(3, 3));
        // The Stone stack in slot 2 has room for 4 and is filled first, although the empty slot 1
        // comes before it. The other 60 go to slot 1, as slot 0 holds Sand.
        Assert.Equal((InventoryRig.Stone, 64), InventoryRig.Hotbar(2));
        Assert.Equal((InventoryRig.Stone, 60), InventoryRig.Hotbar(1));

        rig.PressHotbar(0, 0);
        Assert.Equal((null, 0), InventoryRig.Hotbar(0));
        // No Sand lies in the grid, so the item takes the first empty slot; (0, 0) still holds the
        // starting Dirt.
        Assert.Equal((InventoryRig.Sand, 1), rig.Grid(1, 0));

        // No room: the stack stays where it was.
        rig.FillAll(InventoryRig.Stone);
        rig.Set(4, 4, InventoryRig.Dirt, 9);
        rig.PressGrid(0, 4, 4);
        Assert.Equal((InventoryRig.Dirt, 9), rig.Grid(4, 4));
        rig.Engine.Input.KeyUp(Key.LeftShift);
    }
}
