namespace Blockyard;

/// <summary>Whether a name can be given to a new world: one the store can keep apart from its own files.</summary>
public static class NewWorldName
{
    public const int LongestName = 64;

    /// <summary>Why the name cannot name a new world, or none when it can.</summary>
    public static string? Problem(string name)
    {
        if (name.Length == 0) return "Give the world a name";
        if (name.Length > LongestName) return $"A world name has at most {LongestName} characters";
        if (name.Any(char.IsControl)) return "A world name cannot hold control characters";
        if (name.Trim('.').Length == 0) return "A world name cannot be only dots";
        if (!WorldStore.IsUsableWorldName(name)) return "A world name cannot hold / or \\";
        if (name == "seed" || name == PlayerStateFile.FileName) return $"\"{name}\" is the name of a file of the store";
        if (name.StartsWith('(') && name.EndsWith(')')) return "A world name cannot look like a chunk's name";
        if (name.EndsWith(".meta", StringComparison.Ordinal) || name.EndsWith(".damaged", StringComparison.Ordinal))
            return "A world name cannot end in .meta or .damaged";
        return null;
    }
}
