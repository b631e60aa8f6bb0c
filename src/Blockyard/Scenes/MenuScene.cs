/*
 * Builds the menu's whole object tree in code. Create hands Build to the scene definition, and
 * Build makes the long-lived game objects first, then one canvas, then the panels under it. The
 * controls it makes are stored in fields of a single Menu component, or of the JoinPanel that Menu
 * refers to, so those two are the link between this layout and the code that runs the menu. A
 * panel must exist before its controls, since each control is given its panel as parent. The
 * create, load, delete and join panels are switched off once filled, which leaves the main panel
 * showing.
 */
using Blockyard.Frontend;
using Blockyard.Frontend.Together;
using Blockyard.World.Store;
using static Blockyard.Scenes.UiBuilder;

namespace Blockyard.Scenes;

/// <summary>The menu scene: what it holds and where each part sits.</summary>
public static class MenuScene
{
    public const string Name = "Menu";

    /// <summary>
    /// Also the size of the text fields in the create panel and, through FieldCaption, the width of
    /// their captions, so a change here moves all of them together.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(320, 54);
    private static readonly Vector2 ConfirmButtonSize = new(220, 54);
    private static readonly Color Backdrop = new(0.10f, 0.16f, 0.22f, 1f);
    private static readonly Color ErrorColour = new(1f, 0.45f, 0.4f, 1f);
    private static readonly Color LinkColour = new(0.55f, 0.78f, 1f, 1f);

    public static SceneDefinition Create() => new(Name, Build);

    private static void Build()
    {
        // The game settings object outlives the scene: one made on an earlier visit to the menu is still there.
        if (!GameEngine.Current.FindComponents<GameManager>().Any()) new SceneObject("GameManager").AddComponent<GameManager>();
        // Made anew on each build, with no search for an earlier one as the GameManager above has.
        new SceneObject("NetworkManager").AddComponent<GameController>();
        AddDisabled<MenuMain>("MenuMain");
        AddDisabled<PolicyPrivacy>("PolicyPrivacy");

        var canvas = Panel("Canvas", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, Backdrop);
        // The zero size passed to Panel doesn't matter, as the canvas takes its parent's extent.
        canvas.GetComponent<UiRect>()!.FillParent = true;
        // Menu sits on an object of its own, outside the canvas, so switching a panel off doesn't
        // switch off the component that holds the references to it.
        var menu = new SceneObject("Menu").AddComponent<Menu>();
        menu.SceneObject.AddComponent<FullscreenKey>();

        // Grown downwards from where the four-button panel stood, so New world and Load world stay in place.
        var main = Panel("MainMenuPanel", canvas, Centre, new Vector2(0, 35), new Vector2(460, 570));
        Label("Title", main, "Blockyard", TopCentre, new Vector2(0, 28), new Vector2(400, 60), 40f);
        // The buttons come back in the order of these pairs, and the next statement picks them by
        // index. A button added in the middle shifts each index after it.
        var column = ButtonColumn(main, 120, ButtonSize,
            ("NewWorldButton", "New world"), ("LoadWorldButton", "Load world"), ("JoinServerButton", "Join server"), ("SettingsButton", "Settings"), ("ExitButton", "Exit"));
        (menu.CreateWorldButtonMenu, menu.LoadWorldButtonMenu, menu.JoinServerButtonMenu, menu.SettingsButtonMenu, menu.ExitButtonMenu) = (column[0], column[1], column[2], column[3], column[4]);
        menu.WebPageButton = Button("WebPageButton", main, "The maker's web page", TopCentre, new Vector2(0, 470), new Vector2(260, 34));
        // Relies on Button making its label the first child; with another child in front, the
        // lookup would give null and this line would throw.
        menu.WebPageButton.SceneObject.Children[0].GetComponent<TextLabel>()!.Color = LinkColour;
        menu.MainErrorText = Label("ErrorText", main, "", TopCentre, new Vector2(0, 514), new Vector2(440, 44), 16f);
        menu.MainErrorText.Color = ErrorColour;
        menu.MainErrorText.Overflow = TextOverflow.Wrap;
        menu.MainMenuPanel = main;

        var create = Panel("CreateWorldPanel", canvas, Centre, Vector2.Zero, new Vector2(460, 500));
        Label("Title", create, "New world", TopCentre, new Vector2(0, 24), new Vector2(400, 50), 32f);
        FieldCaption(create, "World name", 84);
        // Each field starts 26 below its caption, which is 24 high: caption at 84, field from 110
        // to 164, next caption at 178.
        menu.CWWorldName = Field("WorldName", create, "World name", TopCentre, new Vector2(0, 110), ButtonSize);
        menu.CWWorldName.CharacterLimit = WorldNames.MaxLength;
        FieldCaption(create, "Seed: a number, or any words", 178);
        menu.CWWorldSeed = Field("WorldSeed", create, "Seed", TopCentre, new Vector2(0, 204), ButtonSize);
        menu.CWWorldSeed.CharacterLimit = WorldNames.MaxLength;
        (menu.CWWorldName.Next, menu.CWWorldSeed.Next) = (menu.CWWorldSeed, menu.CWWorldName);
        menu.CWErrorText = Label("ErrorText", create, "", TopCentre, new Vector2(0, 262), new Vector2(440, 64), 16f);
        menu.CWErrorText.Color = ErrorColour;
        menu.CWErrorText.Overflow = TextOverflow.Wrap;
        // The row fills the 460 wide panel with 20 free at either side: Create from 20 to 170,
        // Host from 180 to 310, the port from 320 to 440.
        menu.CreateWorldButton = Button("CreateButton", create, "Create", TopLeft, new Vector2(20, 346), new Vector2(150, 54));
        menu.CWHostButton = Button("HostButton", create, "Host", TopLeft, new Vector2(180, 346), new Vector2(130, 54));
        // Placed at 322 rather than 346 because the caption takes the first 24, which brings the
        // field itself level with the two buttons.
        PortField(create, new Vector2(320, 322), out menu.CWPortField);
        menu.CWBackToMenuButton = Button("BackButton", create, "Back", TopCentre, new Vector2(0, 414), ButtonSize);
        create.SetActive(false);
        menu.CreateWorldPanel = create;

        var load = Panel("LoadWorldPanel", canvas, Centre, Vector2.Zero, new Vector2(600, 620));
        Label("Title", load, "Load world", TopCentre, new Vector2(0, 20), new Vector2(400, 50), 32f);
        var content = Panel("Content", load, TopCentre, new Vector2(0, 84), new Vector2(560, 440), new Color(0f, 0f, 0f, 0.25f));
        content.AddComponent<VerticalList>();
        // Ends at 440, short of the port field that starts at 460, and fits between the list's end
        // at 524 and the top of the Back button at 550.
        menu.LWErrorText = Label("ErrorText", load, "", TopLeft, new Vector2(20, 526), new Vector2(420, 24), 16f);
        menu.LWErrorText.Alignment = TextAlignment.Left;
        menu.LWErrorText.Color = ErrorColour;
        menu.LWBackToMenuButton = Button("BackButton", load, "Back", BottomLeft, new Vector2(20, -16), new Vector2(280, 54));
        PortField(load, new Vector2(460, 534), out menu.LWPortField);
        load.SetActive(false);
        menu.LoadWorldPanel = load;
        menu.Content = content;
        // Only the recipe for an entry is stored here; no entry is made while the scene is built.
        menu.WorldEntryTemplate = new Template("WorldEntry", BuildWorldEntry);

        var confirm = Panel("DeleteConfirmPanel", canvas, Centre, Vector2.Zero, new Vector2(560, 260));
        menu.DeleteConfirmText = Label("Question", confirm, "", TopCentre, new Vector2(0, 30), new Vector2(520, 90), 20f);
        menu.DeleteConfirmText.Overflow = TextOverflow.Wrap;
        // Side by side about the middle, a clear gap between them.
        menu.DeleteConfirmButton = Button("DeleteButton", confirm, "Delete", BottomCentre, new Vector2(-ConfirmButtonSize.X / 2 - 16, -30), ConfirmButtonSize);
        menu.DeleteConfirmButton.Normal = new Color(0.45f, 0.16f, 0.14f, 0.95f);
        menu.DeleteConfirmButton.Hover = new Color(0.62f, 0.22f, 0.18f, 1f);
        // Offsets count from the button's middle: 110 + 16 puts this one from 16 to 236 right of
        // centre, and Delete mirrors it, so the gap is 32.
        menu.DeleteCancelButton = Button("CancelButton", confirm, "Cancel", BottomCentre, new Vector2(ConfirmButtonSize.X / 2 + 16, -30), ConfirmButtonSize);
        confirm.SetActive(false);
        menu.DeleteConfirmPanel = confirm;

        menu.Settings = SettingsPanelLayout.Build(canvas);

        menu.JoinPanel = BuildJoinPanel(canvas);
        // The same panel as JoinPanel, held as its object instead of its component; the two must
        // be set together.
        menu.NETPanel = menu.JoinPanel.SceneObject;
    }

    /// <summary>The network panel: where to join, as whom, the password, and the servers joined before.</summary>
    private static JoinPanel BuildJoinPanel(SceneObject canvas)
    {
        var net = Panel("NETPanel", canvas, Centre, Vector2.Zero, new Vector2(520, 620));
        var join = net.AddComponent<JoinPanel>();
        Label("Title", net, "Join server", TopCentre, new Vector2(0, 18), new Vector2(400, 50), 32f);
        Caption(net, "Address: host or host:port", new Vector2(30, 76), 460);
        join.AddressField = Field("Address", net, "example.org:30500", TopLeft, new Vector2(30, 102), new Vector2(460, 50));
        Caption(net, "Your name", new Vector2(30, 162), 220);
        join.NameField = Field("Name", net, "Name", TopLeft, new Vector2(30, 188), new Vector2(220, 50));
        Caption(net, "Password, if it has one", new Vector2(270, 162), 220);
        join.PasswordField = Field("Password", net, "none", TopLeft, new Vector2(270, 188), new Vector2(220, 50));
        join.PasswordField.Masked = true;
        (join.AddressField.Next, join.NameField.Next, join.PasswordField.Next) = (join.NameField, join.PasswordField, join.AddressField);
        join.StatusText = Label("StatusText", net, "", TopCentre, new Vector2(0, 246), new Vector2(480, 40), 16f);
        join.StatusText.Color = ErrorColour;
        join.JoinButton = Button("JoinButton", net, "Join", TopLeft, new Vector2(30, 292), new Vector2(220, 54));
        join.BackButton = Button("BackButton", net, "Back", TopLeft, new Vector2(270, 292), new Vector2(220, 54));
        Caption(net, "Servers joined before", new Vector2(30, 362), 460);
        join.ServerList = Panel("ServerList", net, TopCentre, new Vector2(0, 388), new Vector2(460, 208), new Color(0f, 0f, 0f, 0.25f));
        join.ServerList.AddComponent<VerticalList>();
        join.ServerEntryTemplate = new Template("ServerEntry", entry =>
        {
            // The entry is itself the button, and its label takes the same size so the text is
            // centred over all of it.
            var rect = entry.AddComponent<UiRect>();
            rect.Anchor = TopCentre;
            rect.Size = new Vector2(440, 40);
            entry.AddComponent<Button>();
            Label("Text", entry, "", Centre, Vector2.Zero, rect.Size, 18f);
        });
        net.SetActive(false);
        return join;
    }

    /// <summary>The port a hosted world is joined on, with its caption above it.</summary>
    private static void PortField(SceneObject panel, Vector2 at, out InputField field)
    {
        Caption(panel, "Port", at, 120);
        field = Field("PortField", panel, DefaultPortText, TopLeft, at + new Vector2(0, 24), new Vector2(120, 54));
        // Enough for the highest port, 65535. It limits the length of the text, not the number's
        // value.
        field.CharacterLimit = 5;
    }

    private static readonly string DefaultPortText = Blockyard.Settings.ServerAddress.DefaultPort.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Caption(SceneObject panel, string caption, Vector2 at, float width)
    {
        // The caption text serves as the object's name too, so rewording it renames the object.
        var label = Label(caption, panel, caption, TopLeft, at, new Vector2(width, 24), 16f);
        label.Alignment = TextAlignment.Left;
    }

    /// <summary>One entry of the world list: a wide load button showing the name and seed, a delete button beside it.</summary>
    private static void BuildWorldEntry(SceneObject entry)
    {
        var rect = entry.AddComponent<UiRect>();
        rect.Anchor = TopCentre;
        rect.Size = new Vector2(540, 64);
        var ui = entry.AddComponent<LoadWorldUI>();
        // Across the 540 wide entry, Load runs from 0 to 320, Host from 326 to 414, and Delete,
        // anchored at the right edge, from 420 to 540.
        ui.LoadWorldButton = Button("LoadButton", entry, "Load", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(320, 64));
        ui.HostWorldButton = Button("HostButton", entry, "Host", new Vector2(0f, 0.5f), new Vector2(326, 0), new Vector2(88, 64));
        // The Load button's own label is what shows the world's name, so a long one is cut with an
        // ellipsis to stay within the button.
        ui.WorldNameText = ui.LoadWorldButton.SceneObject.Children[0].GetComponent<TextLabel>()!;
        ui.WorldNameText.FontSize = 18f;
        ui.WorldNameText.Overflow = TextOverflow.Ellipsis;
        ui.DeleteWorldButton = Button("DeleteButton", entry, "Delete", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(120, 64));
        ui.DeleteWorldButton.Normal = new Color(0.45f, 0.16f, 0.14f, 0.95f);
        ui.DeleteWorldButton.Hover = new Color(0.62f, 0.22f, 0.18f, 1f);
    }

    private static void FieldCaption(SceneObject panel, string caption, float y)
    {
        // Centred and as wide as the field below, with left-aligned text, so both begin at the
        // same edge. The with expression changes a copy; ButtonSize keeps its height.
        var label = Label(caption, panel, caption, TopCentre, new Vector2(0, y), ButtonSize with { Y = 24 }, 16f);
        label.Alignment = TextAlignment.Left;
    }

    private static void AddDisabled<T>(string name) where T : Component, new()
    {
        // Disables the component only; its object stays active in the scene.
        new SceneObject(name).AddComponent<T>().Enabled = false;
    }
}
