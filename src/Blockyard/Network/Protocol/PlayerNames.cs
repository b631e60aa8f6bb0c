namespace Blockyard.Network.Protocol;

/// <summary>
/// What a player may be called: 1 to 20 of A–Z, a–z, 0–9, _ and -. Two names that differ only in case are
/// the same player, so a server keys its players (and their files) by <see cref="Key"/>.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 20;

    public static bool IsAllowed(string name) =>
        name.Length is >= 1 and <= MaxLength && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>The name as a server compares and stores it; only for allowed names.</summary>
    public static string Key(string name) => name.ToLowerInvariant();
}
