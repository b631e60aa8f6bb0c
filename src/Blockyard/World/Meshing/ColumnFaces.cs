namespace Blockyard.World.Meshing;

/// <summary>The seen faces of one column's cubes in each direction, a bit a height as in the masks.</summary>
internal readonly record struct ColumnFaces(uint Front, uint Back, uint Top, uint Bottom, uint Right, uint Left)
{
    /// <summary>The heights that show a face in any direction.</summary>
    public uint Any => Front | Back | Top | Bottom | Right | Left;
}
