using Blockyard.World;

namespace Blockyard.Frontend;

/// <summary>The game settings of the world to enter, carried from the menu into the game scene.</summary>
public class GameManager : Component
{
    public static int Seed { get => GameWorld.Current.Seed; set => GameWorld.Current.Seed = value; }

    public static string? WorldName { get => GameWorld.Current.WorldName; set => GameWorld.Current.WorldName = value; }

    public static bool IsServer { get => GameWorld.Current.IsServer; set => GameWorld.Current.IsServer = value; }

    public static bool IsHost { get => GameWorld.Current.IsHost; set => GameWorld.Current.IsHost = value; }

    protected override void OnCreate() => SceneObject.KeepAcrossSceneLoads();

    public static void SetGame(bool isServer, bool isHost)
    {
        IsServer = isServer;
        IsHost = isHost;
    }
}
