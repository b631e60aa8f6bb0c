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
    /// Each face is lit by the way it faces: tops brightest, then the faces along z, then those along x,
    /// bottoms darkest, so the sides of cubes read apart.
    /// </summary>
    public bool LitByFaceDirection { get; set; }
}
