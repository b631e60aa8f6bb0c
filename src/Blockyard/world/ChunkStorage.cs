namespace Blockyard;

/// <summary>Saving a chunk to its file in the world store.</summary>
public partial class Chunk
{
    /// <summary>Rewrites the chunk file of <paramref name="c"/> from its grid (callers pass the chunk itself).</summary>
    public void SaveToFile(Chunk c) => WorldStore.SaveChunk(c);
}
