using Blockyard.Engine;

namespace Blockyard;

/// <summary>The game settings, kept for the whole run and carried from the menu into the game scene.</summary>
public class GameManager : Component
{
    public static int Seed;
    public static string? WorldName;
    public static bool IsServer;
    public static bool IsHost;

    protected override void OnCreate() => SceneObject.KeepAcrossSceneLoads();

    public static void SetGame(bool isServer, bool isHost)
    {
        IsServer = isServer;
        IsHost = isHost;
    }
}
