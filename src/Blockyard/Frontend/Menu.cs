using Blockyard.Frontend.Together;
using Blockyard.Player;
using Blockyard.Player.Together;
using Blockyard.Settings;
using Blockyard.World;
using Blockyard.World.Store;

namespace Blockyard.Frontend;

/// <summary>
/// The main menu: its panels, the list of stored worlds, the settings, and the ways into the game scene.
/// It also places the menu's advertisements.
/// </summary>
public class Menu : Component
{
    public const string BannerTag = "bannerTag";
    public const string InUse = "In use";
    private const string DeleteQuestionStart = "Delete the world \"";
    private const string DeleteQuestionEnd = "\"?";
    private const string DeleteWarning = "Its chunks and its player are gone for good.";
    // A long name in a message is cut, so the message keeps to two lines of its panel.
    private const float NameInMessageWidth = 180f;

    public Button CreateWorldButtonMenu = null!;
    public Button LoadWorldButtonMenu = null!;
    public Button JoinServerButtonMenu = null!;
    public Button SettingsButtonMenu = null!;
    public Button ExitButtonMenu = null!;
    public Button WebPageButton = null!;
    public Button CreateWorldButton = null!;
    /// <summary>Create panel: create the world and host it for others on the port of <see cref="CWPortField"/>.</summary>
    public Button CWHostButton = null!;
    public InputField CWPortField = null!;
    /// <summary>Load panel: the port a world hosted from the list is joined on.</summary>
    public InputField LWPortField = null!;
    public TextLabel LWErrorText = null!;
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
    public JoinPanel JoinPanel = null!;
    public SceneObject Content = null!;
    public Template WorldEntryTemplate = null!;
    public SettingsPanel Settings = null!;
    public SceneObject DeleteConfirmPanel = null!;
    public TextLabel DeleteConfirmText = null!;
    public Button DeleteConfirmButton = null!;
    public Button DeleteCancelButton = null!;
    private SceneObject? activePanel;
    private LoadWorldUI? deleting;

    /// <summary>The panel shown in place of the main menu, none while the main menu shows.</summary>
    public SceneObject? ActivePanel => MainMenuPanel.ActiveSelf ? null : activePanel;

    protected override void OnFirstEnabled()
    {
        App.Ads.ShowSplash();
        App.Ads.ShowTopBanner(BannerTag);
        // Back from a world, the pointer is the menu's.
        Input.PointerLocked = false;
        CWErrorText.Text = "";
        // Back from a server that went: the main panel says why.
        MainErrorText.Text = JoinForm.Current.TakeNotice() ?? "";
        CreateWorldButtonMenu.AddListener(GoToCreateWorld);
        LoadWorldButtonMenu.AddListener(GoToLoadWorld);
        JoinServerButtonMenu.AddListener(JoinServer);
        CWHostButton.AddListener(() => CWErrorText.Text = HostNewWorld(CWWorldName.Text, CWWorldSeed.Text, CWPortField.Text) ?? "");
        SettingsButtonMenu.AddListener(GoToSettings);
        ExitButtonMenu.AddListener(Exit);
        WebPageButton.AddListener(WebPage.Open);
        CreateWorldButton.AddListener(() => CreateWorld(CWWorldName.Text, CWWorldSeed.Text));
        CWBackToMenuButton.AddListener(BackToMenu);
        LWBackToMenuButton.AddListener(BackToMenu);
        DeleteConfirmButton.AddListener(ConfirmDelete);
        DeleteCancelButton.AddListener(GoToLoadWorld);
        Settings.Closed = BackToMenu;
        JoinPanel.Closed = BackToMenu;
        JoinPanel.Joining = PlayOn;
        // Back from a join that did not get in: the join panel as it was left says why.
        if (JoinForm.Current.TakeFailure() is { } failure) JoinServer(failure);
    }

    /// <summary>
    /// Enter presses the open panel's main button. Escape leads back: out of a waiting key binding, then out
    /// of the open panel to the main menu.
    /// </summary>
    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Enter))
        {
            if (ActivePanel == CreateWorldPanel) CreateWorldButton.Click();
            else if (ActivePanel == DeleteConfirmPanel) DeleteConfirmButton.Click();
            else if (ActivePanel == NETPanel) JoinPanel.JoinButton.Click();
        }
        if (!Input.GetKeyDown(Key.Escape) || ActivePanel == null) return;
        if (ActivePanel == Settings.SceneObject) Settings.HandleEscape();
        else if (ActivePanel == DeleteConfirmPanel) GoToLoadWorld();
        else BackToMenu();
    }

    /// <summary>
    /// The one way into a world from the menu, the same as the command line's. A world that cannot be
    /// entered (its seed unknown, played by another process, the store not writable) changes no setting,
    /// is logged with the whole reason and answers a few words to show.
    /// </summary>
    public static string? EnterWorld(string? worldName, int? seed)
    {
        var refusal = WorldEntry.Enter(worldName, seed);
        if (refusal != null)
        {
            Log.Error(refusal.Message + ".");
            return refusal.Short;
        }
        GameEngine.Current.LoadScene(SceneOrder.GameIndex);
        return null;
    }

    /// <summary>Shows the create panel with a free name, all selected for typing over, a random seed and the usual port for hosting.</summary>
    public void GoToCreateWorld()
    {
        ShowPanel(CreateWorldPanel);
        CWErrorText.Text = "";
        CWWorldName.Text = FreeWorldName();
        CWWorldSeed.Text = SeedText.RandomSeed();
        if (CWPortField.Text.Length == 0) CWPortField.Text = DefaultPortText;
        CWWorldName.Focus(selectAll: true);
    }

    public void GoToLoadWorld()
    {
        ShowPanel(LoadWorldPanel);
        LWErrorText.Text = "";
        if (LWPortField.Text.Length == 0) LWPortField.Text = DefaultPortText;
        if (Directory.Exists(WorldStore.StoreRoot)) UpdateWorldList();
    }

    /// <summary>Opens the network panel: the join form as it was left, a reason to say if a join failed.</summary>
    public void JoinServer() => JoinServer(null);

    public void JoinServer(string? problem)
    {
        ShowPanel(NETPanel);
        JoinPanel.Open(problem);
    }

    private static readonly string DefaultPortText = ServerAddress.DefaultPort.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Serves a stored world (<paramref name="worldName"/>; none for the unnamed one), or a new one of
    /// <paramref name="seed"/>, from a server of its own on the port typed, and plays it as that server's
    /// client; answers why not in a few words.
    /// </summary>
    public static string? HostWorld(string? worldName, int? seed, string portText)
    {
        if (!ServerAddress.TryParsePort(portText, out var port, out var problem)) return "Cannot host: " + problem;
        if (Hosting.Current.Start is not { } start) return "Cannot host: this game runs no servers";
        var hosted = start(worldName, seed, port);
        if (hosted.At is not { } at)
        {
            Log.Error($"The world could not be hosted: {hosted.Refusal}");
            return "Cannot host: " + hosted.Refusal;
        }
        GameManager.SetGame(true, true);
        var session = GameWorld.Upcoming().Part<Session>();
        session.HostPort = at.Port;
        session.StopHosting = hosted.Stop;
        PlayOn(new JoinTarget(at, DesktopSettings.Current.PlayerName, hosted.Password));
        return null;
    }

    /// <summary>Plays the world of a server: the client's game scene connects to it and waits for it.</summary>
    public static void PlayOn(JoinTarget server)
    {
        var session = GameWorld.Upcoming().Part<Session>();
        session.Joined = server;
        GameEngine.Current.LoadScene(SceneOrder.ClientSceneName);
    }

    /// <summary>Hosts a stored world from the list, on the load panel's port.</summary>
    public void HostListedWorld(LoadWorldUI entry)
    {
        var problem = HostWorld(entry.IsUnnamedWorld ? null : entry.WorldName, null, LWPortField.Text);
        if (problem != null) LWErrorText.Text = problem;
    }

    public void GoToSettings()
    {
        ShowPanel(Settings.SceneObject);
        Settings.Open();
    }

    /// <summary>Rebuilds the world list from the store, most recently played first.</summary>
    public void UpdateWorldList()
    {
        WorldStore.EnsureStoreRoot();
        foreach (var entry in Content.Children) entry.Destroy();
        foreach (var world in StoredWorld.FindAll())
        {
            var entry = SceneObject.Instantiate(WorldEntryTemplate, Vector3.Zero);
            var ui = entry.GetComponent<LoadWorldUI>()!;
            ui.WorldName = world.Name ?? "";
            ui.SeedCaption = world.SeedCaption;
            ui.ConfirmDelete = AskToDelete;
            ui.Host = HostListedWorld;
            ui.UpdateNameText();
            if (world.Name != null && WorldEntry.IsInUse(world.Name)) ui.ShowProblem(InUse);
            entry.SetParent(Content);
        }
    }

    public void BackToMenu()
    {
        activePanel?.SetActive(false);
        MainMenuPanel.SetActive(true);
    }

    /// <summary>Ends the program; the settings are kept as they are changed and the menu holds nothing else unsaved.</summary>
    public void Exit() => App.Quit();

    /// <summary>Creates a new named world with the given seed text and enters it.</summary>
    public void CreateWorld(string name, string seed)
    {
        App.Ads.ShowInterstitial(null);
        // Entering with a seed stores it at once, so the world keeps its seed whatever happens before its first chunk.
        var problem = NewWorldProblem(name) ?? EnterWorld(name, SeedText.ToSeed(seed));
        if (problem != null)
        {
            CWErrorText.Text = problem;
            return;
        }
        GameManager.SetGame(true, true);
        App.Ads.ShowInterstitial(null);
    }

    /// <summary>Creates a new named world and hosts it for others on the port typed; answers why not.</summary>
    public string? HostNewWorld(string name, string seed, string portText)
    {
        if (!ServerAddress.TryParsePort(portText, out _, out var portProblem)) return "Cannot host: " + portProblem;
        // Entering with a seed stores it at once, so the world keeps its seed whatever happens before its first chunk.
        return NewWorldProblem(name) ?? HostWorld(name, SeedText.ToSeed(seed), portText);
    }

    private string? NewWorldProblem(string name)
    {
        var shown = TextFit.Ellipsis(name, NameInMessageWidth, CWErrorText.FontSize);
        if (WorldNames.Problem(name) is { } why) return "World name " + shown + " is not allowed: " + why;
        return Directory.Exists(WorldStore.WorldDirectory(name)) ? "World with name " + shown + " already exists" : null;
    }

    /// <summary>Asks whether the entry's world should really go, naming it (a long name cut to the question's line).</summary>
    public void AskToDelete(LoadWorldUI entry)
    {
        deleting = entry;
        var room = DeleteConfirmText.SceneObject.GetComponent<UiRect>()!.Size.X - 2 * TextLabel.Margin;
        var size = DeleteConfirmText.FontSize;
        var name = TextFit.Ellipsis(entry.Title, room - TextFit.Width(DeleteQuestionStart + DeleteQuestionEnd, size), size);
        DeleteConfirmText.Text = DeleteQuestionStart + name + DeleteQuestionEnd + "\n" + DeleteWarning;
        ShowPanel(DeleteConfirmPanel);
    }

    // Back to the list as it stands: a deleted entry has gone from it, one that could not be deleted says why.
    private void ConfirmDelete()
    {
        var entry = deleting;
        deleting = null;
        entry?.DeleteWorld();
        ShowPanel(LoadWorldPanel);
    }

    private void ShowPanel(SceneObject panel)
    {
        activePanel?.SetActive(false);
        activePanel = panel;
        MainMenuPanel.SetActive(false);
        panel.SetActive(true);
    }

    private static string FreeWorldName()
    {
        for (var n = 1; ; n++)
        {
            var name = n == 1 ? "New world" : "New world " + n;
            if (!Directory.Exists(WorldStore.WorldDirectory(name))) return name;
        }
    }
}
