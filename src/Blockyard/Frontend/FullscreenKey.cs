
namespace Blockyard.Frontend;

/// <summary>
/// F11 turns fullscreen on or off anywhere in the program, menu or game: the choice is kept in the
/// settings file at once, and a settings panel shows it.
/// </summary>
public sealed class FullscreenKey : Component
{
    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.F11)) return;
        SettingsPanel.SetFullscreen(!GameEngine.Current.Display.Fullscreen);
        SettingsPanel.Keep();
        foreach (var panel in GameEngine.Current.FindComponents<SettingsPanel>()) panel.Refresh();
    }
}
