namespace Blockyard.AssetGenerator;

/// <summary>The pictures of the on-screen display: the inventory slot and the crosshair.</summary>
internal static class HudPainter
{
    public const int SlotSize = 48;
    public const int CrosshairSize = 32;

    public static Canvas Slot()
    {
        var slot = new Canvas(SlotSize, SlotSize);
        var face = new Rgb(58, 60, 66, 200);
        slot.Fill(0, 0, SlotSize, SlotSize, new Rgb(20, 21, 24, 230));
        slot.Fill(2, 2, SlotSize - 4, SlotSize - 4, face);
        // A sunken bevel: dark above and left, light below and right.
        for (var i = 2; i < SlotSize - 2; i++)
        {
            slot[i, 2] = slot[2, i] = new Rgb(34, 35, 40, 220);
            slot[i, SlotSize - 3] = slot[SlotSize - 3, i] = new Rgb(108, 112, 122, 220);
        }
        return slot;
    }

    public static Canvas Crosshair()
    {
        var cross = new Canvas(CrosshairSize, CrosshairSize);
        const int middle = CrosshairSize / 2;
        const int arm = 10;
        // A dark outline keeps the white cross readable against bright sky and sand.
        Bar(cross, middle - arm - 1, middle - 2, 2 * arm + 2, 4, new Rgb(0, 0, 0, 150));
        Bar(cross, middle - 2, middle - arm - 1, 4, 2 * arm + 2, new Rgb(0, 0, 0, 150));
        Bar(cross, middle - arm, middle - 1, 2 * arm, 2, new Rgb(255, 255, 255, 235));
        Bar(cross, middle - 1, middle - arm, 2, 2 * arm, new Rgb(255, 255, 255, 235));
        return cross;
    }

    private static void Bar(Canvas canvas, int x, int y, int w, int h, Rgb colour) => canvas.Fill(x, y, w, h, colour);
}
