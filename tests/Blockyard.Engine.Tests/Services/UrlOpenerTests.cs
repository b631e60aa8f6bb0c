/*
 * Checks that only http and https addresses count as web addresses, and that DesktopUrlOpener.Open
 * answers others by logging a refusal instead of throwing.
 */
namespace Blockyard.Engine.Tests;

public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.com/blockyard", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com; rm -rf ~", false)]
    public void OnlyWebAddressesAreOpened(string url, bool opened) => Assert.Equal(opened, DesktopUrlOpener.IsWebAddress(url));

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("")]
    public void AnythingButAWebAddressIsRefusedWithALogLine(string url)
    {
        using var rig = new EngineRig();
        var lines = new List<string>();
        Log.LineWritten += lines.Add;
        try
        {
            new DesktopUrlOpener().Open(url);
        }
        finally
        {
            // Delegates made from the same method on the same list are equal, so this removes the
            // handler added above although it is a new delegate.
            Log.LineWritten -= lines.Add;
        }
        Assert.Contains(lines, l => l.StartsWith("Refused to open", StringComparison.Ordinal));
    }
}
