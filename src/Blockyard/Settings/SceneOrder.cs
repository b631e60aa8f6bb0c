namespace Blockyard.Settings;

/// <summary>
/// The game's scenes in their fixed order: the menu is index 0, the game scene "Game" index 1. Known this low
/// so that everything that moves between scenes or asks which one plays can say so without the scenes' builders.
/// </summary>
public static class SceneOrder
{
    public const int MenuIndex = 0;
    public const int GameIndex = 1;
    public const string GameSceneName = "Game";

    /// <summary>The game scene of a client of a server, the world's cells coming from the server.</summary>
    public const string ClientSceneName = "Client";
}
