namespace Blockyard.Engine;

/// <summary>Draws the object's mesh filter with a material.</summary>
public sealed class MeshRenderer : Component
{
    public Material? Material { get; set; }
}
