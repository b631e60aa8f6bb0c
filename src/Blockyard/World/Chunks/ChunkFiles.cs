using Blockyard.Blocks;
using Blockyard.Settings;
using Blockyard.World.Cells;
using Blockyard.World.Store;
using Blockyard.World.Streaming;

namespace Blockyard.World.Chunks;

/// <summary>
/// Keeping a chunk's file equal to its cells. Every change of the cells counts up a version; a write
/// records the version it wrote, so a write queued before an edit can never replace the edit's file, and
/// a chunk whose file is behind its cells is known and kept until it is written.
/// </summary>
internal static class ChunkFiles
{
    // A failed write is tried again at most this often (game seconds), so a full disk is not hammered every frame.
    private const double WriteRetrySeconds = 2;

    /// <summary>
    /// Writes the file on the calling thread unless it already holds these cells; answers whether it does now.
    /// Waiting blocks whose files could not be written go to disk first: a chunk's file never lands
    /// while blocks its trees put into other chunks are only in memory.
    /// </summary>
    public static bool SaveNow(Chunk c, WaitingBlockFiles waitingFiles)
    {
        lock (c.fileGate)
        {
            var version = c.cellsVersion;
            return c.savedVersion >= version || WriteWhole(c, version, waitingFiles);
        }
    }

    /// <summary>
    /// Writes one edited cell through to the file: only that line when the file held the cells before
    /// the edit, the whole file otherwise. The edit is already in the cells.
    /// </summary>
    public static void SaveEdit(Chunk c, int x, int y, int z, Block? b)
    {
        c.NoteCellsChanged();
        if (KeptElsewhere(c)) return;
        lock (c.fileGate)
        {
            var version = c.cellsVersion;
            var waitingFiles = ChunkPipeline.Current.WaitingBlockFiles;
            if (c.savedVersion >= 0 && c.savedVersion == version - 1) TryWrite(c, version, waitingFiles.Store, () => waitingFiles.Store.RewriteCellLine(c.Cells!, x, y, z, b));
            else WriteWhole(c, version, waitingFiles);
        }
    }

    /// <summary>Hands the write to the workers, unless one is queued or a failed one is too recent to try again.</summary>
    public static void QueueWrite(Chunk c)
    {
        if (Volatile.Read(ref c.writeQueued) != 0 || KeptElsewhere(c)) return;
        if (Interlocked.Exchange(ref c.writeFailed, 0) != 0) c.retryWriteAt = Time.SinceStartup + WriteRetrySeconds;
        if (Time.SinceStartup < c.retryWriteAt) return;
        Volatile.Write(ref c.writeQueued, 1);
        ChunkPipeline.Current.QueueWrite(c);
    }

    /// <summary>A worker's write: the cells as they are now; the merged waiting blocks leave the store once written.</summary>
    public static void WriteFromWorker(Chunk c, WaitingBlockFiles waitingFiles)
    {
        Volatile.Write(ref c.writeQueued, 0);
        if (SaveNow(c, waitingFiles)) ForgetSavedEntries(c, waitingFiles);
    }

    /// <summary>A freshly generated chunk's file goes to the writers at once, from the worker that generated it.</summary>
    public static void QueueFirstWrite(Chunk c, ChunkPipeline pipeline)
    {
        Volatile.Write(ref c.writeQueued, 1);
        pipeline.QueueWrite(c);
    }

    // A client's chunks are the server's to keep: a change counts as kept at once. Frame loop only.
    private static bool KeptElsewhere(Chunk c)
    {
        if (GameWorld.Current.KeepsFiles) return false;
        lock (c.fileGate) c.savedVersion = c.cellsVersion;
        return true;
    }

    /// <summary>The cells just came from the file: they are saved as they are.</summary>
    public static void NoteLoadedFromFile(Chunk c)
    {
        lock (c.fileGate) c.savedVersion = c.cellsVersion;
    }

    /// <summary>
    /// At the end of a world (its workers joined): every chunk whose file is behind is written once more;
    /// what still cannot be saved is reported.
    /// </summary>
    public static void SaveAllUnsaved(Dictionary<Vector3, Chunk> index, WaitingBlockFiles waitingFiles)
    {
        if (!GameWorld.Current.KeepsFiles) return;
        var lost = 0;
        foreach (var chunk in index.Values)
        {
            if (!chunk.generatedMap || chunk.Cells == null) continue;
            if (SaveNow(chunk, waitingFiles)) ForgetSavedEntries(chunk, waitingFiles);
            else lost++;
        }
        if (lost > 0) GameRun.Current.ReportLoss($"{lost} chunks could not be saved; their latest changes are lost.");
    }

    /// <summary>
    /// The file holds the cells: the entries it holds leave the store, and then the chunk's waiting blocks file,
    /// so no block is ever only in memory.
    /// </summary>
    private static void ForgetSavedEntries(Chunk c, WaitingBlockFiles waitingFiles)
    {
        if (WaitingBlockSweep.Run(c.Cells!, waitingFiles.Waiting, SweepKind.Forget).Removed > 0) waitingFiles.TryWrite(c.pos);
    }

    // Called holding the file gate. A chunk never written yet is stored as a new chunk is (with the world's
    // seed file if missing), after the blocks its trees put into any chunk, its own included, are in the
    // waiting blocks files.
    private static bool WriteWhole(Chunk c, int version, WaitingBlockFiles waitingFiles)
    {
        if (c.savedVersion >= 0)
        {
            return TryWrite(c, version, waitingFiles.Store, () =>
            {
                KeepWaitingBlocksFirst(waitingFiles);
                waitingFiles.Store.Save(c.Cells!);
            });
        }
        var written = TryWrite(c, version, waitingFiles.Store, () =>
        {
            if (c.reachedByTrees != null && !waitingFiles.TryWrite(c.reachedByTrees)) throw new IOException("the blocks its trees put into other chunks could not be saved");
            KeepWaitingBlocksFirst(waitingFiles);
            waitingFiles.Store.StoreGenerated(c.Cells!);
        });
        if (written) c.reachedByTrees = null;
        return written;
    }

    private static void KeepWaitingBlocksFirst(WaitingBlockFiles waitingFiles)
    {
        if (!waitingFiles.RetryFailed()) throw new IOException("blocks waiting for other chunks could not be saved");
    }

    // Called holding the file gate. A failed write leaves the chunk unsaved and is reported, not thrown.
    private static bool TryWrite(Chunk c, int version, ChunkStore store, Action write)
    {
        try
        {
            write();
            Volatile.Write(ref c.savedVersion, version);
            return true;
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            Volatile.Write(ref c.writeFailed, 1);
            store.ReportWriteFailure("save chunk " + ChunkFileFormat.KeyText(c.pos), e);
            return false;
        }
    }
}
