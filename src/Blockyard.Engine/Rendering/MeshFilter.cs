namespace Blockyard.Engine;

/// <summary>Names the mesh that the object's renderer draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}
