namespace Blockyard.Frontend;

/// <summary>The game's network manager; it adds nothing to the engine's.</summary>
public class GameController : NetworkManager
{
    protected override void OnCreate()
    {
    }

    public override void OnStartServer()
    {
    }
}
