namespace Blockyard.Engine;

/// <summary>
/// What the scene is drawn into: the colour behind everything, and the colour meshes fade toward between
/// the camera's fog start and fog end.
/// </summary>
public sealed record SkySettings(Color Sky, Color Fog)
{
    /// <summary>Black behind and black fog, for a display given no colours of its own.</summary>
    public static readonly SkySettings Plain = new(Color.Black, Color.Black);
}
