using Blockyard.Player.State;
namespace Blockyard.Player;

/// <summary>Run once the game scene is built, before its components start: the player's settings and the world's memory of the player.</summary>
public static class EnteringWorld
{
    public static void Prepare(Engine.SceneObject player)
    {
        SettingsInUse.Apply();
        PlayerStateKeeper.Attach(player);
    }
}
