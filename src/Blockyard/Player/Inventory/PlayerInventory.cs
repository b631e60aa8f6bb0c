using Blockyard.Blocks;
using Blockyard.Player.State;
using Blockyard.Settings;

namespace Blockyard.Player.Inventory;

/// <summary>
/// What the player carries: a grid of 9 × 6 slots and a hotbar of 9, each slot a block type and a
/// count, plus the hotbar selection and whether the inventory screen is open.
/// </summary>
public partial class PlayerInventory : Component
{
    private const int Columns = PlayerWorldState.HotbarSlots;
    private const int Rows = 6;

    public Texture? BackgroundSlot;
    public Texture? CrossHair;
    /// <summary>Movement and mouse-look controllers, switched off while the inventory is open.</summary>
    public FirstPersonController[] Controllers = Array.Empty<FirstPersonController>();
    public Block?[,] InventoryItems = new Block?[Columns, Rows];
    public int[,] InventoryNum = new int[Columns, Rows];
    public static Block?[] HotbarItems { get => PlayerWorldState.Current.HotbarItems; set => PlayerWorldState.Current.HotbarItems = value; }

    public static int[] HotbarNum { get => PlayerWorldState.Current.HotbarNum; set => PlayerWorldState.Current.HotbarNum = value; }

    private readonly int Width;
    private readonly int Height;

    public static bool showInventory { get => PlayerWorldState.Current.ShowInventory; set => PlayerWorldState.Current.ShowInventory = value; }

    public static int SelectedSlot { get => PlayerWorldState.Current.SelectedSlot; set => PlayerWorldState.Current.SelectedSlot = value; }

    private Block? draggingItem;
    private int draggingItemNum;

    public PlayerInventory()
    {
        Width = Columns;
        Height = Rows;
    }

    protected override void OnFirstEnabled()
    {
        Input.PointerLocked = true;
        InventoryItems = new Block?[Width, Height];
        InventoryNum = new int[Width, Height];
        HotbarItems = new Block?[Width];
        HotbarNum = new int[Width];
        InventoryItems[0, 0] = BlockList.GetBlock("Dirt");
        InventoryNum[0, 0] = 12;
        InventoryItems[3, 3] = BlockList.GetBlock("Stone");
        InventoryNum[3, 3] = 64;
    }

    /// <summary>The inventory key opens or closes the screen, the wheel and the keys 1 to 9 choose the hotbar slot; not while paused.</summary>
    protected override void OnFrame()
    {
        if (Time.Paused || PlayerWorldState.Current.KeysTyped) return;
        if (Input.GetKeyDown(DesktopSettings.Current.Keys[GameAction.Inventory])) Show(!showInventory);
        var scroll = Input.GetAxis(Input.ScrollWheelAxis);
        if (scroll > 0f) SelectedSlot = SelectedSlot == Width - 1 ? 0 : SelectedSlot + 1;
        else if (scroll < 0f) SelectedSlot = SelectedSlot == 0 ? Width - 1 : SelectedSlot - 1;
        for (var slot = 0; slot < Width; slot++)
        {
            if (Input.GetKeyDown(Key.Digit1 + slot)) SelectedSlot = slot;
        }
        NoteSelection();
    }

    /// <summary>Opens or closes the inventory screen: the controllers stop while it is open and the pointer is free.</summary>
    public void Show(bool open)
    {
        showInventory = open;
        foreach (var controller in Controllers) controller.Enabled = !open;
        Input.PointerLocked = !open;
    }

    /// <summary>
    /// Puts <paramref name="num"/> items of <paramref name="b"/> into the first slots that take them:
    /// the grid row by row, then the hotbar. Returns how many did not fit, so the caller can keep them.
    /// </summary>
    public int AddItem(Block b, int num)
    {
        // A block type that cannot stack (no registered type) would fill empty slots with nothing.
        if (b == null || b.BlockMaxStack <= 0) return Math.Max(num, 0);
        var left = num;
        while (left > 0 && TryFill(b, ref left))
        {
        }
        return left;
    }

    public Block? GetSelectedItem() => HotbarItems[SelectedSlot];

    /// <summary>Gives the first qualifying slot in the fill order as many of <paramref name="left"/> as it takes.</summary>
    private bool TryFill(Block b, ref int left)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (Fill(ref InventoryItems[x, y], ref InventoryNum[x, y], b, ref left)) return true;
            }
        }
        for (var x = 0; x < Width; x++)
        {
            if (Fill(ref HotbarItems[x], ref HotbarNum[x], b, ref left)) return true;
        }
        return false;
    }

    private static bool Fill(ref Block? item, ref int count, Block b, ref int left)
    {
        var max = b.BlockMaxStack;
        if (item == null)
        {
            item = b;
            count = Math.Min(left, max);
            left -= count;
            return true;
        }
        if (!ReferenceEquals(item, b) || count >= max) return false;
        var total = count + left;
        count = Math.Min(total, max);
        left = total - count;
        return true;
    }
}
