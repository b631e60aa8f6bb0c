using Blockyard.Blocks;

namespace Blockyard.Settings;

/// <summary>The game's sounds that belong to no block, by the names of their files in the assets directory.</summary>
public static class GameSounds
{
    public const string Land = "Land";
    public const string Pickup = "Pickup";
    public const string Click = "Click";

    /// <summary>Every sound the game asks for.</summary>
    public static IEnumerable<string> All => BlockSounds.All.Concat([Land, Pickup, Click]);

    /// <summary>The soft click of a button.</summary>
    public static void PlayClick() => Audio.Play(Click);
}
