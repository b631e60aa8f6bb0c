using Blockyard.Frontend;
using Blockyard.World.Store;
using static Blockyard.Scenes.UiBuilder;

namespace Blockyard.Scenes;

/// <summary>The menu scene: what it holds and where each part sits.</summary>
public static class MenuScene
{
    public const string Name = "Menu";

    private static readonly Vector2 ButtonSize = new(320, 54);
    private static readonly Color Backdrop = new(0.10f, 0.16f, 0.22f, 1f);
    private static readonly Color ErrorColour = new(1f, 0.45f, 0.4f, 1f);
    private static readonly Color LinkColour = new(0.55f, 0.78f, 1f, 1f);

    public static SceneDefinition Create() => new(Name, Build);

    private static void Build()
    {
        // The game settings object outlives the scene: one made on an earlier visit to the menu is still there.
        if (!GameEngine.Current.FindComponents<GameManager>().Any()) new SceneObject("GameManager").AddComponent<GameManager>();
        new SceneObject("NetworkManager").AddComponent<GameController>();
        AddDisabled<MenuMain>("MenuMain");
        AddDisabled<PolicyPrivacy>("PolicyPrivacy");

        var canvas = Panel("Canvas", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, Backdrop);
        canvas.GetComponent<UiRect>()!.FillParent = true;
        var menu = new SceneObject("Menu").AddComponent<Menu>();

        var main = Panel("MainMenuPanel", canvas, Centre, Vector2.Zero, new Vector2(420, 500));
        Label("Title", main, "Blockyard", TopCentre, new Vector2(0, 28), new Vector2(400, 60), 40f);
        var column = ButtonColumn(main, 120, ButtonSize,
            ("NewWorldButton", "New world"), ("LoadWorldButton", "Load world"), ("SettingsButton", "Settings"), ("ExitButton", "Exit"));
        (menu.CreateWorldButtonMenu, menu.LoadWorldButtonMenu, menu.SettingsButtonMenu, menu.ExitButtonMenu) = (column[0], column[1], column[2], column[3]);
        menu.WebPageButton = Button("WebPageButton", main, "The maker's web page", TopCentre, new Vector2(0, 400), new Vector2(260, 34));
        menu.WebPageButton.SceneObject.Children[0].GetComponent<TextLabel>()!.Color = LinkColour;
        menu.MainErrorText = Label("ErrorText", main, "", TopCentre, new Vector2(0, 448), new Vector2(400, 30));
        menu.MainErrorText.Color = ErrorColour;
        menu.MainMenuPanel = main;

        var create = Panel("CreateWorldPanel", canvas, Centre, Vector2.Zero, new Vector2(460, 500));
        Label("Title", create, "New world", TopCentre, new Vector2(0, 24), new Vector2(400, 50), 32f);
        FieldCaption(create, "World name", 84);
        menu.CWWorldName = Field("WorldName", create, "World name", TopCentre, new Vector2(0, 110), ButtonSize);
        menu.CWWorldName.CharacterLimit = WorldNames.MaxLength;
        FieldCaption(create, "Seed: a number, or any words", 178);
        menu.CWWorldSeed = Field("WorldSeed", create, "Seed", TopCentre, new Vector2(0, 204), ButtonSize);
        menu.CWWorldSeed.CharacterLimit = WorldNames.MaxLength;
        menu.CWErrorText = Label("ErrorText", create, "", TopCentre, new Vector2(0, 268), new Vector2(440, 30), 16f);
        menu.CWErrorText.Color = ErrorColour;
        menu.CreateWorldButton = Button("CreateButton", create, "Create", TopCentre, new Vector2(0, 320), ButtonSize);
        menu.CWBackToMenuButton = Button("BackButton", create, "Back", TopCentre, new Vector2(0, 390), ButtonSize);
        create.SetActive(false);
        menu.CreateWorldPanel = create;

        var load = Panel("LoadWorldPanel", canvas, Centre, Vector2.Zero, new Vector2(600, 620));
        Label("Title", load, "Load world", TopCentre, new Vector2(0, 20), new Vector2(400, 50), 32f);
        var content = Panel("Content", load, TopCentre, new Vector2(0, 84), new Vector2(560, 440), new Color(0f, 0f, 0f, 0.25f));
        content.AddComponent<VerticalList>();
        menu.LWBackToMenuButton = Button("BackButton", load, "Back", BottomCentre, new Vector2(0, -24), ButtonSize);
        load.SetActive(false);
        menu.LoadWorldPanel = load;
        menu.Content = content;
        menu.WorldEntryTemplate = new Template("WorldEntry", BuildWorldEntry);

        var confirm = Panel("DeleteConfirmPanel", canvas, Centre, Vector2.Zero, new Vector2(560, 260));
        menu.DeleteConfirmText = Label("Question", confirm, "", TopCentre, new Vector2(0, 30), new Vector2(520, 90), 20f);
        menu.DeleteConfirmButton = Button("DeleteButton", confirm, "Delete", new Vector2(0.25f, 1f), new Vector2(0, -30), new Vector2(220, 54));
        menu.DeleteConfirmButton.Normal = new Color(0.45f, 0.16f, 0.14f, 0.95f);
        menu.DeleteConfirmButton.Hover = new Color(0.62f, 0.22f, 0.18f, 1f);
        menu.DeleteCancelButton = Button("CancelButton", confirm, "Cancel", new Vector2(0.75f, 1f), new Vector2(0, -30), new Vector2(220, 54));
        confirm.SetActive(false);
        menu.DeleteConfirmPanel = confirm;

        menu.Settings = SettingsPanelLayout.Build(canvas);

        var net = Panel("NETPanel", canvas, Centre, Vector2.Zero, new Vector2(420, 200));
        Label("Text", net, "Joining the game...", Centre, Vector2.Zero, new Vector2(400, 60), 28f);
        net.SetActive(false);
        menu.NETPanel = net;
    }

    /// <summary>One entry of the world list: a wide load button showing the name and seed, a delete button beside it.</summary>
    private static void BuildWorldEntry(SceneObject entry)
    {
        var rect = entry.AddComponent<UiRect>();
        rect.Anchor = TopCentre;
        rect.Size = new Vector2(540, 64);
        var ui = entry.AddComponent<LoadWorldUI>();
        ui.LoadWorldButton = Button("LoadButton", entry, "Load", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(410, 64));
        ui.WorldNameText = ui.LoadWorldButton.SceneObject.Children[0].GetComponent<TextLabel>()!;
        ui.WorldNameText.FontSize = 18f;
        ui.DeleteWorldButton = Button("DeleteButton", entry, "Delete", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(120, 64));
        ui.DeleteWorldButton.Normal = new Color(0.45f, 0.16f, 0.14f, 0.95f);
        ui.DeleteWorldButton.Hover = new Color(0.62f, 0.22f, 0.18f, 1f);
    }

    private static void FieldCaption(SceneObject panel, string caption, float y)
    {
        var label = Label(caption, panel, caption, TopCentre, new Vector2(0, y), ButtonSize with { Y = 24 }, 16f);
        label.Alignment = TextAlignment.Left;
    }

    private static void AddDisabled<T>(string name) where T : Component, new()
    {
        new SceneObject(name).AddComponent<T>().Enabled = false;
    }
}
