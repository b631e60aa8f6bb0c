using Blockyard.Player.State;
using Blockyard.Settings;
using Blockyard.Settings.Files;

namespace Blockyard.Network.Server;

/// <summary>
/// The server's file of each player, "player-NAME.json" in the world's directory beside the world's own
/// player file, NAME the player's name in lower case: the name passed the name rule first, so it makes a
/// plain file name that no store name has.
/// </summary>
public sealed class PlayerFiles(string worldDirectory)
{
    public string PathOf(string name) => Path.Combine(worldDirectory, $"player-{PlayerNames.Key(name)}.json");

    /// <summary>The stored player, or none for a newcomer; a damaged file is kept aside and the player starts afresh.</summary>
    public PlayerState? Read(string name)
    {
        var path = PathOf(name);
        if (!File.Exists(path)) return null;
        var state = PlayerStateFile.Decode(File.ReadAllBytes(path), out var damage);
        if (state != null) return state;
        Log.Error($"server: the player file {path} cannot be read ({damage}); {name} starts afresh");
        KeptAside.Move(path);
        return null;
    }

    public void Write(string name, PlayerState state) => DurableFile.Write(PathOf(name), PlayerStateFile.Encode(state));
}
