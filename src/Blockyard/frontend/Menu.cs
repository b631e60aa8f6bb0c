using System.Globalization;
using System.Numerics;
using Blockyard.Engine;

namespace Blockyard;

/// <summary>
/// The main menu: its panels, the list of stored worlds, and the ways into the game scene. It also
/// places the menu's advertisements.
/// </summary>
public class Menu : Component
{
    public const string BannerTag = "bannerTag";

    public Button CreateWorldButtonMenu = null!;
    public Button LoadWorldButtonMenu = null!;
    public Button SettingsButtonMenu = null!;
    public Button ExitButtonMenu = null!;
    public Button CreateWorldButton = null!;
    public Button CWBackToMenuButton = null!;
    public Button LWBackToMenuButton = null!;
    public InputField CWWorldName = null!;
    public InputField CWWorldSeed = null!;
    public TextLabel CWErrorText = null!;
    public SceneObject MainMenuPanel = null!;
    public SceneObject CreateWorldPanel = null!;
    public SceneObject LoadWorldPanel = null!;
    public SceneObject NETPanel = null!;
    public SceneObject Content = null!;
    public Template WorldEntryTemplate = null!;
    private SceneObject? activePanel;

    protected override void OnFirstEnabled()
    {
        App.Ads.ShowSplash();
        App.Ads.ShowTopBanner(BannerTag);
        CWErrorText.Text = "";
        CreateWorldButtonMenu.AddListener(GoToCreateWorld);
        LoadWorldButtonMenu.AddListener(GoToLoadWorld);
        ExitButtonMenu.AddListener(Exit);
        CreateWorldButton.AddListener(GoToCreateWorld);
        CWBackToMenuButton.AddListener(BackToMenu);
        LWBackToMenuButton.AddListener(BackToMenu);
    }

    /// <summary>Enters the game scene with the game settings as they stand.</summary>
    public void GoToCreateWorld() => GameEngine.Current.LoadScene(SceneList.GameSceneName);

    public void GoToLoadWorld()
    {
        ShowPanel(LoadWorldPanel);
        if (Directory.Exists(WorldStore.StoreRoot)) UpdateWorldList();
    }

    /// <summary>Rebuilds the world list from the directories of the store root.</summary>
    public void UpdateWorldList()
    {
        WorldStore.EnsureStoreRoot();
        foreach (var entry in Content.Children) entry.Destroy();
        foreach (var path in Directory.GetDirectories(WorldStore.StoreRoot))
        {
            Log.Write(path);
            var name = Path.GetFileName(path);
            // A directory whose name the store would read as a path (a backslash in it) is no world.
            if (!WorldStore.IsUsableWorldName(name)) continue;
            var entry = SceneObject.Instantiate(WorldEntryTemplate, Vector3.Zero);
            var ui = entry.GetComponent<LoadWorldUI>()!;
            ui.WorldName = name;
            ui.UpdateNameText();
            entry.SetParent(Content);
        }
    }

    public void BackToMenu()
    {
        activePanel?.SetActive(false);
        MainMenuPanel.SetActive(true);
    }

    /// <summary>Opens the maker's web page; the program keeps running.</summary>
    public void Exit() => WebPage.Open();

    /// <summary>Creates a new named world with the given seed and enters it.</summary>
    public void CreateWorld(string name, string seed)
    {
        App.Ads.ShowInterstitial(null);
        WorldStore.EnsureStoreRoot();
        if (!WorldStore.IsUsableWorldName(name))
        {
            CWErrorText.Text = "World name " + name + " is not allowed";
            return;
        }
        if (Directory.Exists(WorldStore.WorldDirectory(name)))
        {
            CWErrorText.Text = "World with name " + name + " already exists";
            return;
        }
        if (!int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            CWErrorText.Text = "Seed " + seed + " is not a whole number";
            return;
        }
        GameManager.Seed = value;
        GameManager.WorldName = name;
        GameManager.SetGame(true, true);
        GameEngine.Current.LoadScene(SceneList.GameIndex);
        App.Ads.ShowInterstitial(null);
    }

    public void JoinServer()
    {
        ShowPanel(NETPanel);
        GameManager.SetGame(true, false);
        GameEngine.Current.LoadScene(SceneList.GameIndex);
    }

    private void ShowPanel(SceneObject panel)
    {
        activePanel = panel;
        MainMenuPanel.SetActive(false);
        panel.SetActive(true);
    }
}
