using System.Collections.Concurrent;
using Blockyard.Blocks;
using Blockyard.Settings.Files;
using Blockyard.World.Cells;

namespace Blockyard.World.Store;

/// <summary>
/// The tree, cactus and tall-grass blocks that wait for a chunk whose file does not hold them yet, kept on
/// disk per world so that quitting or a crash loses none. Each waiting chunk has one small file beside the
/// chunk files, "KEY.pending", holding that chunk's waiting blocks as memory has them. A chunk's
/// entries are a few hundred at most, so its file is rewritten whole (durably) when they change, and no
/// write grows with the number of chunks waiting; the file is removed once the chunk's own file holds
/// them all. A chunk's file is read the first time this run needs its entries (its cells arrive, or its
/// entries change), so entering a world reads nothing up front. Only the chunk workers and the
/// world's teardown touch these files.
/// </summary>
public sealed class WaitingBlockFiles(ChunkStore store, WaitingBlocks waiting)
{
    private readonly ConcurrentDictionary<Vector3, KeyState> keys = new();
    private readonly object failedGate = new();
    private readonly HashSet<Vector3> failed = new();

    // Reused per thread, so writing a chunk's entries allocates nothing once warm.
    [ThreadStatic] private static List<KeyValuePair<Vector3, Block>>? entriesBuffer;
    [ThreadStatic] private static byte[]? textBuffer;
    [ThreadStatic] private static List<Vector3>? retryBuffer;

    /// <summary>The world's chunk files, beside which these files lie.</summary>
    public ChunkStore Store => store;

    /// <summary>The waiting blocks in memory these files keep.</summary>
    public WaitingBlocks Waiting => waiting;

    /// <summary>The waiting blocks file of a chunk.</summary>
    public string FileOf(Vector3 chunkKey) => store.FileOf(chunkKey) + WorldNames.WaitingBlocksSuffix;

    /// <summary>Blocks the waiting blocks files in a world's directory keep, counted by reading them (for the run's figures).</summary>
    public static int CountInFiles(string directory)
    {
        if (!Directory.Exists(directory)) return 0;
        var count = 0;
        foreach (var path in Directory.EnumerateFiles(directory))
        {
            if (!WorldNames.IsWaitingBlocksFileName(Path.GetFileName(path))) continue;
            try
            {
                count += File.ReadAllBytes(path).Count((byte)'\n');
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                // Its chunk took the blocks in and a writer removed the file meanwhile: it keeps none.
            }
        }
        return count;
    }

    /// <summary>Blocks in memory whose waiting blocks file could not be written: quitting now would lose them.</summary>
    public int UnsavedBlocks()
    {
        var entries = entriesBuffer ??= new List<KeyValuePair<Vector3, Block>>();
        var count = 0;
        lock (failedGate)
        {
            foreach (var key in failed)
            {
                waiting.CopyChunkEntries(key, entries);
                count += entries.Count;
            }
        }
        return count;
    }

    /// <summary>Chunks whose waiting blocks file could not be written; they are tried again with the next writes.</summary>
    public int FailedCount
    {
        get
        {
            lock (failedGate) return failed.Count;
        }
    }

    /// <summary>Makes sure the entries an earlier run kept for the chunk are in the waiting blocks.</summary>
    public void Read(Vector3 chunkKey)
    {
        var state = LockedStateOf(chunkKey);
        try
        {
            ReadOnce(chunkKey, state);
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            // Not marked read: the next write of this chunk's entries tries again before it replaces the file.
            Log.Error($"The waiting blocks of chunk {ChunkFileFormat.KeyText(chunkKey)} cannot be looked at: {e.Message}");
        }
        finally
        {
            Monitor.Exit(state);
        }
    }

    /// <summary>
    /// Drops from memory the entries of the chunks outside the box of chunk keys from <paramref name="lowest"/>
    /// to <paramref name="highest"/> whose files hold them as they are (never entries not yet on disk): they
    /// are read again when their chunks come near. Skips a chunk whose file is being read or written right
    /// now; answers how many chunks' entries went.
    /// </summary>
    public int DropOutside(Vector3 lowest, Vector3 highest, List<Vector3> buffer)
    {
        var dropped = 0;
        buffer.Clear();
        foreach (var (key, _) in keys)
        {
            if (key.X < lowest.X || key.Y < lowest.Y || key.Z < lowest.Z || key.X > highest.X || key.Y > highest.Y || key.Z > highest.Z) buffer.Add(key);
        }
        foreach (var key in buffer)
        {
            if (!keys.TryGetValue(key, out var state) || !Monitor.TryEnter(state)) continue;
            try
            {
                if (state.Dropped || !state.Read || IsFailed(key) || !waiting.DropIfAt(key, state.WrittenVersion)) continue;
                state.Dropped = true;
                keys.TryRemove(key, out _);
                dropped++;
            }
            finally
            {
                Monitor.Exit(state);
            }
        }
        return dropped;
    }

    /// <summary>
    /// Writes the waiting blocks files of these chunks from the waiting blocks as it is now; answers false when
    /// one of them could not be written (the chunk is remembered and tried again later).
    /// </summary>
    public bool TryWrite(HashSet<Vector3> chunkKeys)
    {
        var all = true;
        foreach (var key in chunkKeys) all &= TryWrite(key);
        return all;
    }

    public bool TryWrite(Vector3 chunkKey)
    {
        var state = LockedStateOf(chunkKey);
        try
        {
            ReadOnce(chunkKey, state);
            state.WrittenVersion = WriteFromStore(chunkKey);
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            lock (failedGate) failed.Add(chunkKey);
            return false;
        }
        finally
        {
            Monitor.Exit(state);
        }
        lock (failedGate) failed.Remove(chunkKey);
        return true;
    }

    /// <summary>Tries again the waiting blocks files that could not be written; answers whether none is left behind.</summary>
    public bool RetryFailed()
    {
        var retry = retryBuffer ??= new List<Vector3>();
        lock (failedGate)
        {
            if (failed.Count == 0) return true;
            retry.Clear();
            retry.AddRange(failed);
        }
        var all = true;
        foreach (var key in retry) all &= TryWrite(key);
        return all;
    }

    // The chunk's state, locked by the caller's thread. A state dropped meanwhile is left for a fresh one,
    // whose first use reads the chunk's file again.
    private KeyState LockedStateOf(Vector3 chunkKey)
    {
        while (true)
        {
            var state = keys.GetOrAdd(chunkKey, static _ => new KeyState());
            Monitor.Enter(state);
            if (!state.Dropped) return state;
            Monitor.Exit(state);
        }
    }

    private bool IsFailed(Vector3 chunkKey)
    {
        lock (failedGate) return failed.Contains(chunkKey);
    }

    // Called holding the chunk's state. A file that cannot be read as entries is kept aside, never in the way.
    private void ReadOnce(Vector3 chunkKey, KeyState state)
    {
        if (state.Read) return;
        var path = FileOf(chunkKey);
        (PathKind Kind, long Size) found;
        try
        {
            found = FileKind.Of(path);
        }
        catch (IOException)
        {
            // A loop of links: kept aside as the link it is.
            found = FileKind.OfEntry(path);
        }
        // A chunk without a file has no entries on disk: memory is as the disk only while it holds none either.
        state.WrittenVersion = found.Kind != PathKind.Missing ? TakeIn(chunkKey, path, found)
            : waiting.VersionOf(chunkKey) == 0 ? 0 : -1;
        state.Read = true;
    }

    // Answers the version of the chunk's entries when they are exactly the file's now, else -1.
    private long TakeIn(Vector3 chunkKey, string path, (PathKind Kind, long Size) found)
    {
        string problem;
        if (found.Kind != PathKind.RegularFile || found.Size > WorldStore.MaxChunkFileBytes)
        {
            problem = $"holds {FileKind.Describe(found.Kind, found.Size)}, not waiting blocks";
        }
        else
        {
            try
            {
                var entries = entriesBuffer ??= new List<KeyValuePair<Vector3, Block>>();
                var damage = WaitingBlockFileFormat.Decode(StoreFiles.ReadAll(path), chunkKey, store.Blocks, entries);
                if (damage == null) return waiting.AddOlder(chunkKey, entries, Block.GetBlock("TallGrass", store.Blocks));
                problem = "is damaged: " + damage;
            }
            catch (Exception e) when (WorldStore.IsStoreFailure(e))
            {
                problem = "cannot be read: " + e.Message;
            }
        }
        WorldStore.KeepAsideLogged(path, $"The waiting blocks file \"{path}\" {problem}.", "the world goes on without it");
        return -1;
    }

    // Called holding the chunk's state, so the newest of two writes of the same chunk lands last. Answers
    // the version of the entries the file now holds.
    private long WriteFromStore(Vector3 chunkKey)
    {
        var entries = entriesBuffer ??= new List<KeyValuePair<Vector3, Block>>();
        var version = waiting.CopyChunkEntries(chunkKey, entries);
        var path = FileOf(chunkKey);
        if (entries.Count == 0)
        {
            if (FileKind.Of(path).Kind != PathKind.Missing) File.Delete(path);
            return version;
        }
        store.CreateDirectory();
        var size = entries.Count * WaitingBlockFileFormat.MaxLineBytes;
        if (textBuffer == null || textBuffer.Length < size) textBuffer = new byte[Math.Max(size, 4096)];
        store.Write(path, textBuffer.AsSpan(0, WaitingBlockFileFormat.Encode(chunkKey, entries, textBuffer)));
        return version;
    }

    private sealed class KeyState
    {
        public bool Read;
        /// <summary>The version of the chunk's entries its file holds; -1 when unknown.</summary>
        public long WrittenVersion = -1;
        /// <summary>Left behind by <see cref="DropOutside"/>: the next use takes a fresh state.</summary>
        public bool Dropped;
    }
}
