namespace Blockyard.Desktop;

/// <summary>
/// Reads the game's pictures on a background thread as the program starts, so the scene that first
/// needs them finds them read; asking for one still being read waits for it.
/// </summary>
public static class PicturePreload
{
    public static void Start() => Task.Run(ReadAll);

    private static void ReadAll()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(Resources.AssetDirectory, "*.png"))
                Resources.LoadTexture(Path.GetFileNameWithoutExtension(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The scenes read their pictures themselves and say what is missing.
        }
    }
}
