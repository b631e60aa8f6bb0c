namespace Blockyard.Engine;

/// <summary>Draws the object's mesh filter with a material.</summary>
public sealed class MeshRenderer : Component
{
    public Material? Material { get; set; }

    /// <summary>
    /// Still geometry, drawn together with the batched meshes of the same material around it: the window
    /// joins the meshes of each region of space into one and draws the runs of them that are in view, so a
    /// frame's draws follow the regions in view rather than the meshes.
    /// </summary>
    public bool Batched { get; set; }

    /// <summary>Whether the mesh is drawn this frame; a game that knows what the camera cannot see clears it.</summary>
    public bool Visible { get; set; } = true;
}
