using Raylib_cs;

namespace Blockyard.Engine;

/// <summary>
/// GPU copies of the engine's textures, uploaded the first time each is drawn and kept until the
/// window closes. Needs an open window (a current GL context).
/// </summary>
public sealed class RaylibTextureCache : IDisposable
{
    private readonly Dictionary<Texture, Texture2D> uploaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>The 1 × 1 white texture, for meshes and GUI rectangles drawn without a picture.</summary>
    public Texture2D White { get; } = new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>The GPU texture of <paramref name="texture"/>, or the white texture for none.</summary>
    public Texture2D Get(Texture? texture)
    {
        if (texture == null) return White;
        if (uploaded.TryGetValue(texture, out var gpu)) return gpu;
        gpu = Upload(texture);
        uploaded.Add(texture, gpu);
        return gpu;
    }

    private static unsafe Texture2D Upload(Texture texture)
    {
        Texture2D gpu;
        fixed (byte* pixels = texture.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        // Block art stays crisp up close; smooth pictures (photos, text) are filtered.
        Raylib.SetTextureFilter(gpu, texture.PointFiltered ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var gpu in uploaded.Values) Raylib.UnloadTexture(gpu);
        uploaded.Clear();
    }
}
