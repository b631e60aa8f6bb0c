using System.Numerics;
using Blockyard.Engine;

namespace Blockyard;

/// <summary>
/// Keeping a chunk's file equal to its cells. Every change of the cells counts up a version; a write
/// records the version it wrote, so a write queued before an edit can never replace the edit's file, and
/// a chunk whose file is behind its cells is known and kept until it is written.
/// </summary>
public partial class Chunk
{
    // A failed write is tried again at most this often (game seconds), so a full disk is not hammered every frame.
    private const double WriteRetrySeconds = 2;

    private readonly object fileGate = new();
    private int cellsVersion;
    private int savedVersion = -1;
    private int writeQueued;
    private int writeFailed;
    private double retryWriteAt;
    // The chunks a generated chunk's trees reached, until its first file is written.
    private HashSet<Vector3>? reachedByTrees;

    /// <summary>Whether the chunk file holds the cells as they are in memory.</summary>
    public bool IsSaved => Volatile.Read(ref savedVersion) >= cellsVersion;

    /// <summary>Rewrites the chunk file of <paramref name="c"/> from its grid (callers pass the chunk itself).</summary>
    public void SaveToFile(Chunk c) => WorldStore.SaveChunk(c);

    /// <summary>The cells changed in memory: the file is behind until the next write.</summary>
    internal void NoteCellsChanged() => cellsVersion++;

    /// <summary>
    /// Writes the file on the calling thread unless it already holds these cells; answers whether it does now.
    /// Waiting blocks whose pending files could not be written go to disk first: a chunk's file never lands
    /// while blocks its trees put into other chunks are only in memory.
    /// </summary>
    public bool SaveNow(PendingBlocks pending)
    {
        lock (fileGate)
        {
            var version = cellsVersion;
            return savedVersion >= version || WriteWhole(version, pending);
        }
    }

    // Called holding the file gate. A chunk never written yet is stored as a new chunk is (with the world's
    // seed file if missing), after the blocks its trees put into any chunk, its own included, are in the
    // pending files.
    private bool WriteWhole(int version, PendingBlocks pending)
    {
        if (savedVersion >= 0)
        {
            return TryWrite(version, () =>
            {
                KeepPendingFirst(pending);
                SaveToFile(this);
            });
        }
        var written = TryWrite(version, () =>
        {
            if (reachedByTrees != null && !pending.TryWrite(reachedByTrees)) throw new IOException("the blocks its trees put into other chunks could not be saved");
            KeepPendingFirst(pending);
            WorldStore.StoreGeneratedChunk(this);
        });
        if (written) reachedByTrees = null;
        return written;
    }

    /// <summary>
    /// Writes one edited cell through to the file: only that line when the file held the cells before
    /// the edit, the whole file otherwise. The edit is already in the grid.
    /// </summary>
    private void SaveEdit(int x, int y, int z, Block? b)
    {
        NoteCellsChanged();
        lock (fileGate)
        {
            var version = cellsVersion;
            if (savedVersion >= 0 && savedVersion == version - 1) TryWrite(version, () => WorldStore.RewriteCellLine(this, x, y, z, b));
            else WriteWhole(version, ChunkPipeline.Current.Pending);
        }
    }

    /// <summary>Hands the write to the workers, unless one is queued or a failed one is too recent to try again.</summary>
    private void QueueWrite()
    {
        if (Volatile.Read(ref writeQueued) != 0) return;
        if (Interlocked.Exchange(ref writeFailed, 0) != 0) retryWriteAt = Time.SinceStartup + WriteRetrySeconds;
        if (Time.SinceStartup < retryWriteAt) return;
        Volatile.Write(ref writeQueued, 1);
        ChunkPipeline.Current.QueueWrite(this);
    }

    /// <summary>A worker's write: the cells as they are now; the merged overflow blocks leave the store once written.</summary>
    internal void WriteFileFromWorker(PendingBlocks pending)
    {
        Volatile.Write(ref writeQueued, 0);
        if (SaveNow(pending)) ForgetSavedEntries(pending);
    }

    /// <summary>
    /// The file holds the cells: the entries it holds leave the store, and then the chunk's pending file,
    /// so no block is ever only in memory.
    /// </summary>
    private void ForgetSavedEntries(PendingBlocks pending)
    {
        if (SweepOverflowBlocks(SweepKind.Forget).Removed > 0) pending.TryWrite(pos);
    }

    /// <summary>A freshly generated chunk's file goes to the writers at once, from the worker that generated it.</summary>
    internal void QueueFirstWrite(ChunkPipeline pipeline)
    {
        Volatile.Write(ref writeQueued, 1);
        pipeline.QueueWrite(this);
    }

    private static void KeepPendingFirst(PendingBlocks pending)
    {
        if (!pending.RetryFailed()) throw new IOException("blocks waiting for other chunks could not be saved");
    }

    /// <summary>The cells just came from the file: they are saved as they are.</summary>
    private void NoteLoadedFromFile()
    {
        lock (fileGate) savedVersion = cellsVersion;
    }

    // Called holding the file gate. A failed write leaves the chunk unsaved and is reported, not thrown.
    private bool TryWrite(int version, Action write)
    {
        try
        {
            write();
            Volatile.Write(ref savedVersion, version);
            return true;
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            Volatile.Write(ref writeFailed, 1);
            WorldStore.ReportWriteFailure("save chunk " + ChunkFileFormat.KeyText(pos), e);
            return false;
        }
    }

    /// <summary>
    /// At the end of a world (its workers joined): every chunk whose file is behind is written once more;
    /// what still cannot be saved is reported.
    /// </summary>
    public static void SaveAllUnsaved(PendingBlocks pending)
    {
        var lost = 0;
        foreach (var chunk in Chuncks.Values)
        {
            if (!chunk.generatedMap || chunk.map == null) continue;
            if (chunk.SaveNow(pending)) chunk.ForgetSavedEntries(pending);
            else lost++;
        }
        if (lost > 0) Log.Error($"{lost} chunks could not be saved; their latest changes are lost.");
    }
}
