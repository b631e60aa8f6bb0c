namespace Blockyard.Settings;

/// <summary>
/// What a player may be called: 1 to 20 letters A–Z a–z, digits, "_" and "-". Two names that differ only in
/// case are the same player, so a server keys its players (and their files) by <see cref="Key"/>; a name
/// may name a file.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 20;

    /// <summary>The name of a player who has not chosen one.</summary>
    public const string Default = "Player";

    /// <summary>Why the text is not a player name, in a few words; none when it is one.</summary>
    public static string? Problem(string name)
    {
        if (name.Length == 0) return "a name needs at least one character";
        if (name.Length > MaxLength) return $"a name has at most {MaxLength} characters";
        foreach (var c in name)
        {
            if (!IsAllowedCharacter(c)) return $"\"{c}\" is not allowed: only letters A-Z, digits, _ and -";
        }
        return null;
    }

    public static bool IsAllowed(string name) => Problem(name) == null;

    /// <summary>The name as a server compares and stores it; only for allowed names.</summary>
    public static string Key(string name) => name.ToLowerInvariant();

    private static bool IsAllowedCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c is '_' or '-';
}
