using Blockyard.Settings;

namespace Blockyard.Frontend;

/// <summary>
/// The maker's web page, opened from the menu. A setting: the command line (--web-page URL) wins over
/// the environment (BLOCKYARD_WEB_PAGE), which wins over the built-in address.
/// </summary>
public static class WebPage
{
    public const string DefaultAddress = GameRun.DefaultWebAddress;
    public const string EnvironmentVariable = "BLOCKYARD_WEB_PAGE";

    public static string Address { get => GameRun.Current.WebAddress; set => GameRun.Current.WebAddress = value; }

    /// <summary>Picks the address from the command line's value, else the environment, else the default.</summary>
    public static void Configure(string? commandLineValue)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        Address = !string.IsNullOrWhiteSpace(commandLineValue) ? commandLineValue
            : !string.IsNullOrWhiteSpace(fromEnvironment) ? fromEnvironment
            : DefaultAddress;
    }

    /// <summary>Opens the page in the desktop's browser; the opener refuses anything but http and https.</summary>
    public static void Open() => App.OpenUrl(Address);
}
