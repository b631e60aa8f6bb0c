namespace Blockyard.Engine;

/// <summary>
/// Loads game resources by name from the assets directory (beside the program by default):
/// a texture named N is the file N.png.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Texture?> Cache = new();

    public static string AssetDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The texture of that name, or none when no such picture exists or it cannot be read.</summary>
    public static Texture? LoadTexture(string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var cached)) return cached;
            var texture = PngFile.TryRead(Path.Combine(AssetDirectory, name + ".png"), name);
            Cache[name] = texture;
            return texture;
        }
    }
}
