using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// The light the scene is drawn in, which the game may change every frame: the colour behind everything,
/// the colour meshes fade toward with distance, how much light falls on the meshes, and where the sun
/// stands (the moon stands opposite it).
/// </summary>
public sealed class SceneLight
{
    public Color Sky { get; set; } = Color.Black;
    public Color Fog { get; set; } = Color.Black;

    /// <summary>Multiplies the colour of every mesh: 1 in full light.</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>Toward the sun, of length one; zero draws neither sun nor moon.</summary>
    public Vector3 SunDirection { get; set; }
}
