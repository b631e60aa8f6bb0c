using Blockyard.Frontend;
using Blockyard.Frontend.Together;
using Blockyard.Player;
using Blockyard.Player.Inventory;
using Blockyard.Player.State;
using Blockyard.Player.Together;
using Blockyard.Settings;

namespace Blockyard.Hud;

/// <summary>
/// Escape in the game: it closes the inventory when that is open; otherwise it pauses the game and shows
/// the pause menu (Resume, Settings, Save and quit to menu, Quit game) with the pointer free, and Escape
/// again resumes. While paused the world stands still.
/// </summary>
public class PauseMenu : Component
{
    /// <summary>Dims the world while paused; holds the pause panel and the settings panel.</summary>
    public SceneObject Backdrop = null!;
    public SceneObject PausePanel = null!;
    public Button ResumeButton = null!;
    public Button SettingsButton = null!;
    public Button SaveAndQuitButton = null!;
    public Button QuitButton = null!;
    /// <summary>Where others join a hosted world; empty for a world played alone.</summary>
    public TextLabel JoinAtText = null!;
    public SettingsPanel Settings = null!;

    public static bool IsPaused => GameEngine.Current.Paused;

    protected override void OnCreate()
    {
        ResumeButton.AddListener(Resume);
        SettingsButton.AddListener(OpenSettings);
        SaveAndQuitButton.AddListener(SaveAndQuitToMenu);
        QuitButton.AddListener(App.Quit);
        Settings.Closed = () => PausePanel.SetActive(true);
    }

    protected override void OnFrame()
    {
        // The chat line's Escape closes the line, not the game.
        if (!Input.GetKeyDown(Key.Escape) || PlayerWorldState.Current.KeysTyped) return;
        if (PlayerInventory.showInventory) CloseInventory();
        else if (Settings.SceneObject.ActiveSelf) Settings.HandleEscape();
        else if (IsPaused) Resume();
        else Pause();
    }

    public void Pause()
    {
        GameEngine.Current.Paused = true;
        Input.PointerLocked = false;
        JoinAtText.Text = Session.Current.HostPort is { } port ? "Others join at " + HostAddress.OthersJoinAt(port) : "";
        Backdrop.SetActive(true);
        PausePanel.SetActive(true);
    }

    public void Resume()
    {
        Settings.SceneObject.SetActive(false);
        Backdrop.SetActive(false);
        GameEngine.Current.Paused = false;
        Input.PointerLocked = true;
    }

    public void OpenSettings()
    {
        PausePanel.SetActive(false);
        Settings.Open();
    }

    /// <summary>Back to the menu: leaving the game scene saves the world and the player.</summary>
    public void SaveAndQuitToMenu()
    {
        GameEngine.Current.Paused = false;
        GameEngine.Current.LoadScene(SceneOrder.MenuIndex);
    }

    // A paused engine left behind would hold the next world still.
    protected override void OnDestroyed() => GameEngine.Current.Paused = false;

    private static void CloseInventory()
    {
        foreach (var inventory in GameEngine.Current.FindComponents<PlayerInventory>()) inventory.Show(false);
    }
}
