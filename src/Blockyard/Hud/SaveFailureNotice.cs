using Blockyard.World.Store;

namespace Blockyard.Hud;

/// <summary>
/// While the world store's writes fail, a line at the top of the window says so and why ("The world cannot
/// be saved: disk full"); it goes once a write succeeds.
/// </summary>
public class SaveFailureNotice : Component
{
    private const float Height = 28f;
    private const float Width = 720f;
    private const float Top = 40f;

    private static readonly Color Backing = new(0.45f, 0.08f, 0.06f, 0.85f);

    /// <summary>The line shown now, or null while the world is being saved.</summary>
    public static string? Shown => WorldStore.WriteState.Notice;

    protected override void OnGui()
    {
        var notice = Shown;
        if (notice == null || Gui.CurrentEvent.Type != GuiEventType.Repaint) return;
        var area = new Rect((Screen.Width - Width) / 2f, Top, Width, Height);
        Gui.Color = Backing;
        Gui.DrawTexture(area, HudTextures.Blank);
        Gui.Color = Color.White;
        Gui.Label(new Rect(area.X + 12f, area.Y + 4f, Width - 24f, Height - 8f), notice);
    }
}
