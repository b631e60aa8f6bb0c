namespace Blockyard.Frontend;

/// <summary>Ends the program as soon as it is enabled.</summary>
public class MenuMain : Component
{
    protected override void OnFirstEnabled() => App.Quit();
}
