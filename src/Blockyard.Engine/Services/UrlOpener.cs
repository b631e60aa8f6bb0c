using System.Diagnostics;

namespace Blockyard.Engine;

public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>
/// Opens http and https addresses with the desktop's URL handler, the address passed as a single
/// argument and no shell in between; anything else is refused with a log line.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Write($"Refused to open \"{url}\": only http and https addresses are opened.");
            return;
        }
        var handler = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(handler) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Write($"Could not open \"{url}\": {e.Message}");
        }
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
