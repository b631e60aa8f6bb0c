using System.Collections.Immutable;
using Blockyard.Blocks;

namespace Blockyard.Player.Inventory;

/// <summary>
/// The inventory screen: crosshair, the grid while open, the hotbar always with a light frame round the
/// selected slot, and the stack held on the pointer; presses on slots pick up, put down and split stacks,
/// and with shift move a whole stack between grid and hotbar. The name of the block under the pointer
/// shows beside it. Laid out afresh on every GUI event.
/// </summary>
public partial class PlayerInventory
{
    private const int Space = 5;
    private const float IconInset = 2.5f;
    private const int ClosedHotbarMargin = 20;
    private const float SelectionFrameWidth = 3f;
    private static readonly Color SelectionFrame = new(0.96f, 0.96f, 0.9f, 1f);
    private static readonly Vector2 NameBesidePointer = new(18f, -26f);
    private static readonly Vector2 NameSize = new(240f, 26f);

    // The block of the slot under the pointer in this GUI event, if the pointer holds nothing.
    private Block? pointedBlock;

    // Counts are drawn every GUI event; their texts are made once.
    private static readonly ImmutableArray<string> CountTexts = [.. Enumerable.Range(0, 100).Select(n => n.ToString())];

    protected override void OnGui()
    {
        // The pause menu covers the game; the inventory is closed while paused.
        if (Time.Paused) return;
        int sw = Screen.Width, sh = Screen.Height;
        int tw = SlotWidth, th = SlotHeight;
        int cw = CrossHair?.Width ?? 0, ch = CrossHair?.Height ?? 0;
        Gui.DrawTexture(new Rect(sw / 2 - cw / 2, sh / 2 - ch / 2, cw, ch), CrossHair);
        var e = Gui.CurrentEvent;
        pointedBlock = null;
        if (showInventory) ShowGrid(e, sw / 2 - tw * Width / 2, sh / 2 - th * Height / 2, tw, th);
        ShowHotbarItems(e, Space);
        ShowDruggingItem(e, Space);
        ShowNames(e);
    }

    private void NotePointed(GuiEvent e, Rect slot, Block item)
    {
        if (showInventory && draggingItem == null && slot.Contains(e.PointerPosition)) pointedBlock = item;
    }

    /// <summary>The pointed slot's block beside the pointer, and the selected block over the hotbar for a while after it changed.</summary>
    private void ShowNames(GuiEvent e)
    {
        if (pointedBlock != null)
        {
            var at = e.PointerPosition + NameBesidePointer;
            Gui.Label(new Rect(at.X, at.Y, NameSize.X, NameSize.Y), pointedBlock.DisplayName);
        }
        if (SelectionNameShown is { } selected)
        {
            var strip = HotbarStrip();
            Gui.CentredLabel(new Rect(strip.X, strip.Y - NameSize.Y - 8f, strip.Width, NameSize.Y), selected.DisplayName);
        }
    }

    /// <summary>The hotbar's rectangle on screen, open or closed.</summary>
    private Rect HotbarStrip()
    {
        int sw = Screen.Width, sh = Screen.Height;
        int tw = SlotWidth, th = SlotHeight;
        var y = showInventory ? OpenHotbarTop(sh, th) : sh - th - th / 2 - ClosedHotbarMargin;
        return new Rect(sw / 2 - tw * Width / 2, y, tw * Width, th);
    }

    /// <summary>Top of the open hotbar: half a slot below the grid's last row, so no slot of one covers a slot of the other.</summary>
    private int OpenHotbarTop(int sh, int th) => sh / 2 - th * Height / 2 + th * Height + th / 2;

    private int SlotWidth => BackgroundSlot?.Width ?? 0;
    private int SlotHeight => BackgroundSlot?.Height ?? 0;

    private void ShowGrid(GuiEvent e, int x0, int y0, int tw, int th)
    {
        for (var c = 0; c < Width; c++)
        {
            for (var r = 0; r < Height; r++)
            {
                var rect = new Rect(x0 + c * tw, y0 + r * th, tw, th);
                Gui.DrawTexture(rect, BackgroundSlot);
                var item = InventoryItems[c, r];
                if (item != null)
                {
                    Gui.DrawTexture(new Rect(rect.X + IconInset, rect.Y + IconInset, tw - 5, th - 5), item.ItemView);
                    Gui.Label(rect, CountText(InventoryNum[c, r]));
                    NotePointed(e, rect, item);
                    if (IsPress(e, 0, rect) && draggingItem == null)
                    {
                        if (ShiftHeld) MoveStackToHotbar(c, r);
                        else DragItem(c, r);
                        break;
                    }
                }
                if (IsPress(e, 0, rect) && draggingItem != null)
                {
                    MoveItem(c, r);
                    break;
                }
                if (IsPress(e, 1, rect))
                {
                    SplitItem(c, r);
                    break;
                }
            }
        }
    }

    private void ShowHotbarItems(GuiEvent e, int space)
    {
        var strip = HotbarStrip();
        int tw = SlotWidth, th = SlotHeight;
        var (x, y) = (strip.X, strip.Y);
        for (var c = 0; c < Width; c++)
        {
            var rect = new Rect(x + c * tw, y, tw, th);
            Gui.DrawTexture(rect, BackgroundSlot);
            var item = HotbarItems[c];
            if (item != null)
            {
                Gui.DrawTexture(new Rect(rect.X + space * 0.5f, y + space * 0.5f, tw - space, th - space), item.ItemView);
                Gui.Label(rect, CountText(HotbarNum[c]));
                NotePointed(e, rect, item);
                if (IsPress(e, 0, rect))
                {
                    if (showInventory && ShiftHeld && draggingItem == null) MoveStackToGrid(c);
                    else DragHotbarItem(c);
                }
            }
            else if (IsPress(e, 0, rect))
            {
                MoveHotbarItem(c);
            }
        }
        // Over the slot's block, so nothing hides it.
        var selected = new Rect(x + SelectedSlot * tw, y, tw, th);
        Gui.Color = SelectionFrame;
        Gui.DrawFrame(selected with { X = selected.X - 1, Y = selected.Y - 1, Width = tw + 2, Height = th + 2 }, SelectionFrameWidth);
        Gui.Color = Color.White;
    }

    private void ShowDruggingItem(GuiEvent e, int space)
    {
        if (!showInventory || draggingItem == null) return;
        var (mx, my) = (e.PointerPosition.X, e.PointerPosition.Y);
        float iw = SlotWidth - space, ih = SlotHeight - space;
        Gui.DrawTexture(new Rect(mx, my, iw, ih), draggingItem.ItemView);
        Gui.Label(new Rect(mx + iw * 0.5f, my + ih * 0.5f, iw, ih), CountText(draggingItemNum));
    }

    private void DragItem(int x, int y) => PickUp(ref InventoryItems[x, y], ref InventoryNum[x, y]);

    private void MoveItem(int x, int y) => PutDown(ref InventoryItems[x, y], ref InventoryNum[x, y]);

    private void DragHotbarItem(int x) => PickUp(ref HotbarItems[x], ref HotbarNum[x]);

    private void MoveHotbarItem(int x) => PutDown(ref HotbarItems[x], ref HotbarNum[x]);

    private void SplitItem(int x, int y)
    {
        ref var item = ref InventoryItems[x, y];
        ref var count = ref InventoryNum[x, y];
        if (draggingItem == null)
        {
            if (count < 2) return;
            draggingItem = item;
            draggingItemNum = count / 2;
            count -= draggingItemNum;
            return;
        }
        if (item == null)
        {
            item = draggingItem;
            count = 1;
        }
        else if (ReferenceEquals(item, draggingItem) && count < item.BlockMaxStack)
        {
            count++;
        }
        else
        {
            return;
        }
        draggingItemNum--;
        if (draggingItemNum == 0) draggingItem = null;
    }

    /// <summary>The slot's stack goes onto the pointer, unless something is held already.</summary>
    private void PickUp(ref Block? item, ref int count)
    {
        if (draggingItem != null) return;
        draggingItem = item;
        draggingItemNum = count;
        item = null;
        count = 0;
    }

    /// <summary>The held stack goes into an empty slot or tops up the same type; other types are never swapped.</summary>
    private void PutDown(ref Block? item, ref int count)
    {
        if (draggingItem == null) return;
        if (item == null)
        {
            item = draggingItem;
            count = draggingItemNum;
            draggingItem = null;
            draggingItemNum = 0;
            return;
        }
        if (!ReferenceEquals(item, draggingItem)) return;
        var total = draggingItemNum + count;
        var max = item.BlockMaxStack;
        if (total <= max)
        {
            count = total;
            draggingItem = null;
            draggingItemNum = 0;
            return;
        }
        count = max;
        draggingItemNum = total - max;
    }

    private static bool IsPress(GuiEvent e, int button, Rect rect) =>
        e.Type == GuiEventType.PointerDown && e.Button == button && rect.Contains(e.PointerPosition);

    private static string CountText(int n) => n >= 0 && n < CountTexts.Length ? CountTexts[n] : n.ToString();
}
