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
    public const string InUse = "In use";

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
    /// <summary>Main panel: why the new-world button did not enter the game.</summary>
    public TextLabel MainErrorText = null!;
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
        MainErrorText.Text = "";
        CreateWorldButtonMenu.AddListener(GoToCreateWorld);
        LoadWorldButtonMenu.AddListener(GoToLoadWorld);
        ExitButtonMenu.AddListener(Exit);
        CreateWorldButton.AddListener(GoToCreateWorld);
        CWBackToMenuButton.AddListener(BackToMenu);
        LWBackToMenuButton.AddListener(BackToMenu);
    }

    /// <summary>
    /// Enters the game scene with the world of the game settings as they stand (the unnamed world at program
    /// start) and its stored seed; a world that cannot be entered says why on the panel showing and stays.
    /// </summary>
    public void GoToCreateWorld()
    {
        var refusal = WorldEntry.Enter(GameManager.WorldName, null);
        if (refusal != null)
        {
            Log.Error(refusal.Message + ".");
            (CreateWorldPanel.ActiveSelf ? CWErrorText : MainErrorText).Text = refusal.Short;
            return;
        }
        GameEngine.Current.LoadScene(SceneList.GameSceneName);
    }

    public void GoToLoadWorld()
    {
        ShowPanel(LoadWorldPanel);
        if (Directory.Exists(WorldStore.StoreRoot)) UpdateWorldList();
    }

    /// <summary>
    /// Rebuilds the world list from the directories of the store root, marking those another process plays;
    /// a chunk path's directory kept aside in the store root is no world.
    /// </summary>
    public void UpdateWorldList()
    {
        WorldStore.EnsureStoreRoot();
        foreach (var entry in Content.Children) entry.Destroy();
        foreach (var path in Directory.GetDirectories(WorldStore.StoreRoot))
        {
            Log.Write(path);
            var name = Path.GetFileName(path);
            // A directory whose name the store would read as a path (a backslash in it) is no world.
            if (!WorldStore.IsUsableWorldName(name) || WorldNames.IsKeptAside(name)) continue;
            var entry = SceneObject.Instantiate(WorldEntryTemplate, Vector3.Zero);
            var ui = entry.GetComponent<LoadWorldUI>()!;
            ui.WorldName = name;
            ui.UpdateNameText();
            if (WorldEntry.IsInUse(name)) ui.ShowProblem(InUse);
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

    /// <summary>Creates a new named world with the given seed and enters it; says why when it cannot.</summary>
    public void CreateWorld(string name, string seed)
    {
        App.Ads.ShowInterstitial(null);
        if (WorldNames.Problem(name) is { } problem)
        {
            CWErrorText.Text = "World name " + name + " is not allowed: " + problem;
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
        var refusal = WorldEntry.Enter(name, value);
        if (refusal != null)
        {
            Log.Error(refusal.Message + ".");
            CWErrorText.Text = refusal.Short;
            return;
        }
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
