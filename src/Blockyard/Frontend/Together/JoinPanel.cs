using Blockyard.Settings;

namespace Blockyard.Frontend.Together;

/// <summary>
/// The join panel of the menu (its network panel): the server's address, the player's name (kept in the
/// settings file), an optional password, Join and Back, and the servers joined before, most recent first;
/// a press on one of those puts its address in the field. What was typed stays for the run, and a join that
/// fails says why here in one line.
/// </summary>
public class JoinPanel : Component
{
    public const string ConnectingText = "Connecting to host…";

    public InputField AddressField = null!;
    public InputField NameField = null!;
    public InputField PasswordField = null!;
    public Button JoinButton = null!;
    public Button BackButton = null!;
    public TextLabel StatusText = null!;
    /// <summary>Parent of one button per remembered server.</summary>
    public SceneObject ServerList = null!;
    public Template ServerEntryTemplate = null!;

    /// <summary>Run when Back is pressed, to show what opened the panel.</summary>
    public Action? Closed;

    /// <summary>Run with the server to join once what was typed passes: the network takes it from there.</summary>
    public Action<JoinTarget>? Joining;

    private IReadOnlyList<ServerAddress> servers = [];

    /// <summary>The servers listed, most recent first.</summary>
    public IReadOnlyList<ServerAddress> Servers => servers;

    protected override void OnCreate()
    {
        JoinButton.AddListener(Join);
        BackButton.AddListener(() => Closed?.Invoke());
        AddressField.CharacterLimit = ServerAddress.MaxHostLength + 8;
        NameField.CharacterLimit = PlayerNames.MaxLength;
        PasswordField.CharacterLimit = 64;
    }

    /// <summary>Shows the panel as it was left, with a reason to say, if any (why the last join failed).</summary>
    public void Open(string? problem = null)
    {
        SceneObject.SetActive(true);
        servers = RememberedServers.Load(out var notice);
        if (notice != null) Log.Error(notice);
        var form = JoinForm.Current;
        AddressField.Text = form.Address.Length > 0 || servers.Count == 0 ? form.Address : servers[0].ToString();
        NameField.Text = DesktopSettings.Current.PlayerName;
        PasswordField.Text = form.Password;
        StatusText.Text = problem ?? notice ?? "";
        ListServers();
        AddressField.Focus(selectAll: true);
    }

    /// <summary>
    /// Checks what was typed; a server that can be joined is remembered, the name kept in the settings, and
    /// the network asked to connect.
    /// </summary>
    public void Join()
    {
        var form = JoinForm.Current;
        form.Address = AddressField.Text;
        form.Password = PasswordField.Text;
        var target = JoinForm.Check(AddressField.Text, NameField.Text, PasswordField.Text, out var problem);
        if (target == null)
        {
            StatusText.Text = problem!;
            return;
        }
        KeepName(target.Name);
        servers = RememberedServers.Remember(servers, target.Address, out var notSaved);
        if (notSaved != null) Log.Error(notSaved);
        ListServers();
        StatusText.Text = ConnectingText;
        GameManager.SetGame(true, false);
        Joining?.Invoke(target);
    }

    /// <summary>The connection could not be made: the panel says why and keeps what was typed.</summary>
    public void Failed(string reason) => StatusText.Text = reason;

    private static void KeepName(string name)
    {
        if (DesktopSettings.Stored.PlayerName == name) return;
        DesktopSettings.Change(s => s.PlayerName = name);
        SettingsPanel.Keep();
    }

    private void ListServers()
    {
        foreach (var entry in ServerList.Children) entry.Destroy();
        foreach (var server in servers)
        {
            var entry = SceneObject.Instantiate(ServerEntryTemplate, Vector3.Zero);
            var text = server.ToString();
            entry.Children[0].GetComponent<TextLabel>()!.Text = text;
            entry.GetComponent<Button>()!.AddListener(() => AddressField.Text = text);
            entry.SetParent(ServerList);
        }
    }
}
