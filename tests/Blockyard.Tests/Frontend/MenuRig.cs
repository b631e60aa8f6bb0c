using System.Numerics;
using Blockyard.Engine;
using Blockyard.Frontend;
using Blockyard.Scenes;
using Blockyard.Settings;

namespace Blockyard.Tests.Frontend;

/// <summary>
/// The menu scene in a headless engine, on a data directory of its own, with a stand-in game scene at
/// index 1 and an opener that records addresses instead of starting a browser.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public const string GameMarker = "Game scene marker";

    private readonly List<string> log = new();

    public MenuRig(Action<MenuRig>? beforeStart = null)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "blockyard-menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        (Engine, _) = TestGame.Start(fillRegistry: false);
        SettingsFile.Directory = ConfigDir;
        Engine.App.DataPath = DataPath;
        Engine.App.UrlOpener = Opener;
        Engine.AddScene(MenuScene.Create());
        Engine.AddScene(new SceneDefinition(SceneList.GameSceneName, () => new SceneObject(GameMarker)));
        Engine.AddScene(new SceneDefinition(SceneOrder.ClientSceneName, () => new SceneObject(GameMarker)));
        Log.LineWritten += log.Add;
        beforeStart?.Invoke(this);
        Engine.LoadScene(SceneList.MenuIndex);
        Engine.Step();
        Menu = Engine.FindComponents<Menu>().Single();
    }

    public GameEngine Engine { get; }
    public Menu Menu { get; }
    public string DataPath { get; }
    public string ConfigDir => Path.Combine(DataPath, "config");
    public RecordingUrlOpener Opener { get; } = new();
    public IReadOnlyList<string> LogLines => log;

    public string Root => Path.Combine(DataPath, "Worlds");

    public string WorldDir(string name) => Path.Combine(Root, name);

    /// <summary>A stored world directory, with a seed file holding <paramref name="seedText"/> unless none.</summary>
    public string AddWorld(string name, string? seedText = "0")
    {
        var dir = WorldDir(name);
        Directory.CreateDirectory(dir);
        if (seedText != null) File.WriteAllText(Path.Combine(dir, "seed"), seedText);
        File.WriteAllText(Path.Combine(dir, "(0.0, 0.0, 0.0)"), "-1\n");
        return dir;
    }

    public IReadOnlyList<LoadWorldUI> Entries =>
        Menu.Content.Children.Select(c => c.GetComponent<LoadWorldUI>()!).ToList();

    public LoadWorldUI Entry(string name) => Entries.Single(e => e.WorldName == name);

    /// <summary>A press and release of the primary button over the middle of the button, one frame each.</summary>
    public void Click(Button button)
    {
        var r = button.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        Engine.Input.MovePointer(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Engine.Input.ButtonDown(0);
        Engine.Step();
        Engine.Input.ButtonUp(0);
        Engine.Step();
    }

    public void OpenWorldList() => Click(Menu.LoadWorldButtonMenu);

    public void PressKey(Key key)
    {
        Engine.Input.KeyDown(key);
        Engine.Step();
        Engine.Input.KeyUp(key);
    }

    /// <summary>The panel showing: the active one, or the main menu's.</summary>
    public string ShownPanel => (Menu.ActivePanel ?? Menu.MainMenuPanel).Name;

    public void Dispose()
    {
        Log.LineWritten -= log.Add;
        Engine.Shutdown();
        if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true);
    }
}

internal sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string url) => Opened.Add(url);
}
