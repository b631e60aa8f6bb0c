namespace Blockyard.Engine;

/// <summary>A picture held as RGBA bytes, rows from the top; the window uploads it when first drawn.</summary>
public sealed class Texture
{
    private readonly Task<byte[]> pixels;

    public Texture(string name, int width, int height, byte[] rgba)
        : this(name, width, height, Task.FromResult(rgba))
    {
    }

    /// <summary>A picture whose pixels are still being unpacked; reading them waits for that.</summary>
    public Texture(string name, int width, int height, Task<byte[]> rgba)
    {
        Name = name;
        Width = width;
        Height = height;
        pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba => pixels.Result;

    /// <summary>Nearest-texel sampling (block art) rather than smooth.</summary>
    public bool PointFiltered { get; init; } = true;
}
