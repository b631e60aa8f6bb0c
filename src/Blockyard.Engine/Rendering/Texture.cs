namespace Blockyard.Engine;

/// <summary>A picture held as RGBA bytes, rows from the top; the window uploads it when first drawn.</summary>
public sealed class Texture(string name, int width, int height, byte[] rgba)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    /// <summary>Nearest-texel sampling (block art) rather than smooth.</summary>
    public bool PointFiltered { get; init; } = true;
}
