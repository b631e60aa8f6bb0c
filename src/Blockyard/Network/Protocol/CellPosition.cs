namespace Blockyard.Network.Protocol;

/// <summary>A cell of the world by its whole coordinates: the chunk key plus the cell's place in the chunk.</summary>
public readonly record struct CellPosition(int X, int Y, int Z)
{
    /// <summary>The cell that holds a world point.</summary>
    public static CellPosition Holding(Vector3 p) => new((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y), (int)MathF.Floor(p.Z));

    public Vector3 Corner => new(X, Y, Z);

    public Vector3 Centre => new(X + 0.5f, Y + 0.5f, Z + 0.5f);

    /// <summary>The middle of the floor of the cell's drawn cube (one unit lower in x than the cell): where a pickup in it lies.</summary>
    public Vector3 DrawnFloorCentre => new(X - 0.5f, Y, Z + 0.5f);

    /// <summary>The key of the chunk that holds the cell.</summary>
    public Vector3 ChunkKey => new(FloorTo(X, 16), FloorTo(Y, 16), FloorTo(Z, 16));

    /// <summary>The cell's place in its chunk.</summary>
    public (int X, int Y, int Z) InChunk => (X - FloorTo(X, 16), Y - FloorTo(Y, 16), Z - FloorTo(Z, 16));

    public void Write(MessageWriter w)
    {
        w.WriteInt(X);
        w.WriteInt(Y);
        w.WriteInt(Z);
    }

    public static CellPosition Read(ref MessageReader r) => new(r.ReadInt(), r.ReadInt(), r.ReadInt());

    private static int FloorTo(int v, int size) => (int)Math.Floor(v / (double)size) * size;
}
