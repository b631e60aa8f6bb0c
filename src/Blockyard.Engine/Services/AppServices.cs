namespace Blockyard.Engine;

/// <summary>Application services: the data path, opening a web page, quitting.</summary>
public sealed class AppServices
{
    private string dataPath = DefaultDataPath();

    /// <summary>The per-application directory under which the game keeps its files.</summary>
    public string DataPath
    {
        get => dataPath;
        set => dataPath = Path.GetFullPath(value);
    }

    public IUrlOpener UrlOpener { get; set; } = new DesktopUrlOpener();

    public IAdService Ads { get; set; } = new OfflineAdService();

    /// <summary>The XDG data directory of the game: $XDG_DATA_HOME/Blockyard or ~/.local/share/Blockyard.</summary>
    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "Blockyard");
    }
}

/// <summary>Static access to the running engine's application services.</summary>
public static class App
{
    public static string DataPath => GameEngine.Current.App.DataPath;

    public static void OpenUrl(string url) => GameEngine.Current.App.UrlOpener.Open(url);

    public static void Quit() => GameEngine.Current.RequestQuit();

    public static IAdService Ads => GameEngine.Current.App.Ads;
}
