namespace Blockyard.Engine;

/// <summary>How a mesh is drawn: a texture times the vertex colours times a tint.</summary>
public sealed class Material(string name)
{
    public string Name { get; } = name;
    public Texture? MainTexture { get; set; }
    public Color Tint { get; set; } = Color.White;

    /// <summary>Drawn from both sides (no back-face culling).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Texels with alpha below one half are not drawn.</summary>
    public bool AlphaCutout { get; set; }

    /// <summary>
    /// The size of one tile of the texture in texture coordinates, or 0. With a size, a mesh that names each
    /// vertex's tile (<see cref="Mesh.TileOrigins"/>) repeats the tile across a face whose texture
    /// coordinates run several tiles on, instead of showing the tiles beside it.
    /// </summary>
    public float TileSize { get; set; }

    /// <summary>
    /// Each face is lit by the way it faces: tops brightest, then the faces along z, then those along x,
    /// bottoms darkest, so the sides of cubes read apart.
    /// </summary>
    public bool LitByFaceDirection { get; set; }
}
