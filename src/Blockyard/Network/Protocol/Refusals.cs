/*
 * Words the reasons a player is turned away, as constants or as sentences filled in with the
 * limit, name or version at issue. The name length and the server's version come from PlayerNames
 * and WireProtocol, so the texts follow those rules.
 */
using Blockyard.Settings;

namespace Blockyard.Network.Protocol;

/// <summary>The one-line texts a server sends with a refusal, and a client shows as they come.</summary>
public static class Refusals
{
    public static string Full(int maxPlayers) => $"the server is full: it holds {maxPlayers} players";

    public static string NameTaken(string name) => $"the name \"{name}\" is taken on this server";

    public static string NameNotAllowed(string name) =>
        $"\"{name}\" is not a player name: a name has 1 to {PlayerNames.MaxLength} letters, digits, _ or -";

    public const string WrongPassword = "the password is wrong";

    /// <summary>
    /// To be built on the server: its own Version is given as the server's, theirs as the game's.
    /// </summary>
    public static string OtherVersion(int theirs) =>
        $"the server speaks protocol version {WireProtocol.Version} and this game version {theirs}; both must be the same version";

    public const string NotAJoinRequest = "the request to join is not one this server understands";

    public const string Malformed = "the server could not read a message from this game";

    public const string ServerStopping = "the server is stopping";
}
