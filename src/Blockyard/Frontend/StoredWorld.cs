using System.Globalization;
using Blockyard.Player.State;
using Blockyard.World.Store;

namespace Blockyard.Frontend;

/// <summary>A world found in the store, as the world list shows it.</summary>
public sealed record StoredWorld(string? Name, int? Seed, DateTime LastPlayed)
{
    public const string UnnamedTitle = "Unnamed world";

    public string Title => Name ?? UnnamedTitle;

    public string SeedCaption => Seed is { } seed ? "seed " + seed.ToString(CultureInfo.InvariantCulture) : "seed unknown";

    /// <summary>
    /// Every world of the store, most recently played first: each directory of the root, and the unnamed
    /// world of the root itself when it has chunk files.
    /// </summary>
    public static List<StoredWorld> FindAll()
    {
        var worlds = new List<StoredWorld>();
        var root = WorldStore.StoreRoot;
        if (HasChunkFiles(root)) worlds.Add(Describe(null));
        foreach (var path in Directory.GetDirectories(root))
        {
            Log.Write(path);
            var name = Path.GetFileName(path);
            // A directory whose name the store would read as a path (a backslash in it), or a chunk path's
            // directory kept aside, is no world.
            if (name.Length == 0 || !WorldStore.IsUsableWorldName(name) || WorldNames.IsKeptAside(name)) continue;
            worlds.Add(Describe(name));
        }
        worlds.Sort((a, b) => b.LastPlayed.CompareTo(a.LastPlayed));
        return worlds;
    }

    /// <summary>Whether a file name is a chunk key text, "(x, y, z)".</summary>
    public static bool IsChunkFileName(string name) => name.Length > 2 && name[0] == '(' && name[^1] == ')';

    private static bool HasChunkFiles(string directory) =>
        Directory.EnumerateFiles(directory).Any(f => IsChunkFileName(Path.GetFileName(f)));

    private static StoredWorld Describe(string? name) => new(name, ReadSeed(name), LastPlayedOf(name));

    // The player file is written whenever the world is left; a world never left since it was made has only its directory's time.
    private static DateTime LastPlayedOf(string? name)
    {
        var player = PlayerStateFile.PathOf(name);
        return File.Exists(player) ? File.GetLastWriteTimeUtc(player) : Directory.GetLastWriteTimeUtc(WorldStore.WorldDirectory(name));
    }

    private static int? ReadSeed(string? name)
    {
        try
        {
            var text = File.ReadAllText(WorldStore.SeedFile(name));
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? seed : null;
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            return null;
        }
    }
}
