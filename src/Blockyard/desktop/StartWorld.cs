using System.Globalization;

namespace Blockyard;

/// <summary>
/// The world the command line enters: a stored world keeps the seed of its seed file, so its missing
/// chunks are never generated from another seed.
/// </summary>
public static class StartWorld
{
    /// <summary>Sets the game settings for the named world and seed; a message when they cannot be used.</summary>
    public static string? Choose(string? worldName, int? seed)
    {
        var stored = StoredSeed(worldName, out var problem);
        if (problem != null) return problem;
        if (stored != null && seed != null && stored != seed)
            return $"the world \"{worldName}\" has the seed {stored}; leave out --seed or give that one";
        GameManager.WorldName = worldName;
        GameManager.Seed = stored ?? seed ?? 0;
        return null;
    }

    private static int? StoredSeed(string? worldName, out string? problem)
    {
        problem = null;
        if (worldName == null) return null;
        var path = WorldStore.SeedFile(worldName);
        if (!File.Exists(path)) return null;
        try
        {
            var text = File.ReadAllText(path);
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) return seed;
            problem = $"the seed file {path} does not hold a whole number";
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            problem = $"the seed file {path} cannot be read: {e.Message}";
        }
        return null;
    }
}
