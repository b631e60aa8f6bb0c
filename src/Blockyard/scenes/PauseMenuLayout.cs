/*
 * Builds the pause menu's widget tree through UiBuilder and returns the PauseMenu component that
 * sits on its root canvas. The backdrop fills that canvas and holds both the button panel and the
 * settings panel. Build stores the buttons and both panels in the component's fields, then
 * switches the backdrop off before returning.
 */
using System.Numerics;
using Blockyard.Engine;
using Blockyard.Hud;
using static Blockyard.Scenes.UiBuilder;

namespace Blockyard.Scenes;

/// <summary>The pause menu of the game scene as the editor would lay it out, over a dimmed view of the world.</summary>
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
        // Each button starts 70 below the previous one: 54 of height plus a gap of 16.
        pause.ResumeButton = Button("ResumeButton", panel, "Resume", TopCentre, new Vector2(0, 96), ButtonSize);
        pause.SettingsButton = Button("SettingsButton", panel, "Settings", TopCentre, new Vector2(0, 166), ButtonSize);
        pause.SaveAndQuitButton = Button("SaveAndQuitButton", panel, "Save and quit to menu", TopCentre, new Vector2(0, 236), ButtonSize);
        pause.QuitButton = Button("QuitButton", panel, "Quit game", TopCentre, new Vector2(0, 306), ButtonSize);
        pause.Settings = SettingsPanelLayout.Build(backdrop);
        pause.Backdrop = backdrop;
        pause.PausePanel = panel;
        // Only the backdrop is switched off, hiding both panels; the canvas carrying PauseMenu is
        // left alone.
        backdrop.SetActive(false);
        return pause;
    }
}
