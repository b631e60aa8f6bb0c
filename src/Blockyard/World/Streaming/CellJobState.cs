namespace Blockyard.World.Streaming;

/// <summary>Where a chunk's cells stand with the workers.</summary>
public enum CellJobState
{
    /// <summary>No job: the chunk has its cells, or waits to be queued.</summary>
    None,
    Queued,
    Running,
    /// <summary>A worker made the cells; the frame loop has not taken them over yet.</summary>
    Arrived,
    /// <summary>Terrain generation failed; the chunk is not tried again.</summary>
    Failed,
}
