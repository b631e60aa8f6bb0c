namespace Blockyard.World.Streaming;

/// <summary>Where a worker found a chunk's cells.</summary>
public enum CellSource
{
    File,
    Generated,
    /// <summary>A client's: what the server sent.</summary>
    Served,
    /// <summary>Generation failed; the chunk has no cells.</summary>
    None,
}
