/*
 * Builds the pause menu's widgets with UiBuilder and returns the PauseMenu component with its
 * buttons, texts and panels assigned. The component sits on the canvas and only the backdrop below
 * it is switched off, so the canvas itself stays active while the menu is hidden.
 * SettingsPanelLayout hangs the settings panel on that same backdrop, beside the pause panel.
 */
using Blockyard.Hud;
using static Blockyard.Scenes.UiBuilder;

namespace Blockyard.Scenes;

/// <summary>The pause menu of the game scene's layout, over a dimmed view of the world.</summary>
internal static class PauseMenuLayout
{
    private static readonly Vector2 ButtonSize = new(340, 54);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.45f);

    public static PauseMenu Build()
    {
        var canvas = Box("PauseCanvas", null, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        canvas.GetComponent<UiRect>()!.FillParent = true;
        var pause = canvas.AddComponent<PauseMenu>();

        var backdrop = Panel("PauseBackdrop", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, Dim);
        backdrop.GetComponent<UiRect>()!.FillParent = true;
        var panel = Panel("PausePanel", backdrop, Centre, Vector2.Zero, new Vector2(440, 400));
        Label("Title", panel, "Game paused", TopCentre, new Vector2(0, 22), new Vector2(400, 50), 32f);
        pause.JoinAtText = Label("JoinAt", panel, "", TopCentre, new Vector2(0, 68), new Vector2(420, 24), 16f);
        // The next statement assigns these by position, so a reordered entry gives a field the
        // wrong button.
        var column = ButtonColumn(panel, 96, ButtonSize,
            ("ResumeButton", "Resume"), ("SettingsButton", "Settings"), ("SaveAndQuitButton", "Save and quit to menu"), ("QuitButton", "Quit game"));
        (pause.ResumeButton, pause.SettingsButton, pause.SaveAndQuitButton, pause.QuitButton) = (column[0], column[1], column[2], column[3]);
        pause.Settings = SettingsPanelLayout.Build(backdrop);
        pause.Backdrop = backdrop;
        pause.PausePanel = panel;
        backdrop.SetActive(false);
        return pause;
    }
}
