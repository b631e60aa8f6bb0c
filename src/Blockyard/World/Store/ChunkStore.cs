using System.Collections.Concurrent;
using Blockyard.Blocks;
using Blockyard.Settings;
using Blockyard.Settings.Files;
using Blockyard.World.Cells;

namespace Blockyard.World.Store;

/// <summary>
/// The chunk files of one world: its directory, with the seed file and one chunk file per generated chunk.
/// Made when the world is entered and handed to the jobs that read and write the files, so none of them
/// asks which world is played. Safe on any thread for different chunks.
/// </summary>
public sealed class ChunkStore(string? worldName, string directory, int seed, List<Block> blocks, StoreWriteState writeState, GameRun run)
{
    // Reused per thread, so loading and saving a chunk allocate nothing once warm.
    [ThreadStatic] private static byte[]? writeBuffer;
    [ThreadStatic] private static int[]? idBuffer;
    [ThreadStatic] private static Block?[]? blockBuffer;

    // Chunk paths whose thing the store can neither use nor move: their chunks live in memory only.
    private readonly ConcurrentDictionary<string, byte> leftAlone = new();
    // The readable cells of damaged files, until the chunks generated in their place take them.
    private readonly ConcurrentDictionary<Vector3, SalvagedCells> salvaged = new();

    /// <summary>Moves a thing the store cannot use aside and answers where it went; a test's own to make it fail.</summary>
    internal Func<string, string> KeepAside { get; init; } = KeptAside.Move;

    /// <summary>The store of a world in the store root of the data path (see <see cref="WorldStore"/>).</summary>
    public static ChunkStore Of(string? worldName, int seed, List<Block> blocks, StoreWriteState writeState, GameRun run) =>
        new(worldName, WorldStore.WorldDirectory(worldName), seed, blocks, writeState, run);

    public string? WorldName => worldName;

    public int Seed => seed;

    public string Directory => directory;

    /// <summary>Whether the store's writes fail right now, and why.</summary>
    public StoreWriteState WriteState => writeState;

    /// <summary>The registry the files' block ids are read into.</summary>
    public List<Block> Blocks => blocks;

    public string FileOf(Vector3 key) => directory + Path.DirectorySeparatorChar + ChunkFileFormat.KeyText(key);

    public string SeedFile => directory + WorldStore.HostPath(WorldStore.SeedPiece);

    /// <summary>Whether a usable chunk file is there: a regular file of chunk file size, never a FIFO or directory.</summary>
    public bool ChunkFileExists(Vector3 key) => IsChunkFileSized(Examine(FileOf(key)));

    /// <summary>
    /// Fills the cells from their chunk file, all at once once every line has been read. A file holding an id
    /// no block has is damaged (<see cref="ChunkFileDamagedException"/>): it is not this game's to rewrite.
    /// </summary>
    public void LoadChunkFile(ChunkCells cells)
    {
        var path = FileOf(cells.Key);
        var found = Decode(StoreFiles.ReadAll(path), path);
        var n = 0;
        for (var z = 0; z < ChunkCells.Width; z++)
        {
            for (var x = 0; x < ChunkCells.Width; x++)
            {
                for (var y = 0; y < ChunkCells.Height; y++) cells.Write(x, y, z, found[n++]);
            }
        }
    }

    // The blocks of a chunk file's lines, in file order; throws when a line is not the id of a block.
    private Block?[] Decode(ReadOnlySpan<byte> text, string path)
    {
        var ids = idBuffer ??= new int[ChunkFileFormat.LineCount];
        ChunkFileFormat.Decode(text, ids, path);
        var found = blockBuffer ??= new Block?[ChunkFileFormat.LineCount];
        Block? last = null;
        for (var n = 0; n < ids.Length; n++)
        {
            var id = ids[n];
            if (id == -1)
            {
                found[n] = null;
                continue;
            }
            // Runs of one block are the rule: the last one found is asked first.
            if (last == null || last.BlockID != id) last = Registered(id) ?? throw new ChunkFileDamagedException(path, $"line {n + 1} holds {id}, the id of no block");
            found[n] = last;
        }
        return found;
    }

    private Block? Registered(int id)
    {
        for (var i = 0; i < blocks.Count; i++)
        {
            if (blocks[i].BlockID == id) return blocks[i];
        }
        return null;
    }

    /// <summary>
    /// Fills the cells from their chunk file when a usable one is there; answers false when the chunk must
    /// be generated instead: no file, or a damaged file or something other than a chunk file (a FIFO,
    /// device, directory or huge file), which is kept aside under a new name first, so nothing is lost.
    /// Never blocks: nothing but a regular file is opened.
    /// </summary>
    public bool TryLoad(ChunkCells cells)
    {
        var path = FileOf(cells.Key);
        if (leftAlone.ContainsKey(path)) return false;
        var found = Examine(path);
        if (found.Kind == PathKind.Missing) return false;
        if (!IsChunkFileSized(found))
        {
            KeepOddThingAside(path, found);
            return false;
        }
        try
        {
            LoadChunkFile(cells);
            return true;
        }
        catch (ChunkFileDamagedException e)
        {
            var kept = Salvage(cells.Key, path);
            KeepAsideOrLeaveAlone(path, e.Message, kept > 0 ? $"the chunk is generated afresh around its {kept} readable cells" : GeneratedAfresh);
            return false;
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            // Not damage: a file the process may not read now (its mode, a failing disk) is the player's still.
            LeaveAlone(path, $"The chunk file \"{path}\" cannot be read ({e.Message})");
            return false;
        }
    }

    /// <summary>Writes the readable cells of the chunk's damaged file, if it had one, over its generated cells.</summary>
    public void TakeSalvaged(ChunkCells cells)
    {
        if (salvaged.TryRemove(cells.Key, out var kept)) kept.ApplyTo(cells);
    }

    // Keeps the readable cells of a damaged file for its chunk's generation; answers how many.
    private int Salvage(Vector3 key, string path)
    {
        SalvagedCells? kept;
        try
        {
            kept = SalvagedCells.Of(StoreFiles.ReadAll(path), Registered);
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            kept = null;
        }
        if (kept == null) return 0;
        salvaged[key] = kept;
        return kept.Count;
    }

    /// <summary>
    /// Writes the file of a freshly generated chunk, creating the world directory and, when missing, the
    /// seed file (an existing seed file is never rewritten).
    /// </summary>
    public void StoreGenerated(ChunkCells cells)
    {
        CreateDirectory();
        WriteSeedFileIfMissing();
        var path = FileOf(cells.Key);
        var found = Examine(path);
        if (found.Kind != PathKind.Missing && !IsChunkFileSized(found)) KeepOddThingAside(path, found);
        var output = StoreFiles.Grow(ref writeBuffer, ChunkFileFormat.MaxLength);
        Write(path, output.AsSpan(0, ChunkFileFormat.Encode(cells, output)));
    }

    /// <summary>Writes the world's seed file unless something is there already; an existing seed file is never rewritten.</summary>
    public void WriteSeedFileIfMissing() => WorldStore.WriteSeedFileIfMissing(SeedFile, seed, writeState, run);

    /// <summary>
    /// Writes a whole file of the store durably; the write state learns how it went. A chunk path left alone
    /// is never written.
    /// </summary>
    public void Write(string path, ReadOnlySpan<byte> bytes)
    {
        if (!leftAlone.ContainsKey(path)) StoreFiles.WriteWhole(path, bytes, writeState, run);
    }

    /// <summary>
    /// Rewrites a chunk's file from its cells. Lines after the chunk's own, if the file has any, are kept;
    /// a missing or short file is written whole, so the cells in memory always reach the store.
    /// </summary>
    public void Save(ChunkCells cells)
    {
        var path = FileOf(cells.Key);
        var tail = ReadOnlySpan<byte>.Empty;
        var old = ReadForRewrite(path);
        var end = ChunkFileFormat.OffsetAfterLines(old, ChunkFileFormat.LineCount);
        if (end >= 0) tail = old[end..];
        var output = StoreFiles.Grow(ref writeBuffer, ChunkFileFormat.MaxLength + tail.Length);
        var length = ChunkFileFormat.Encode(cells, output);
        tail.CopyTo(output.AsSpan(length));
        Write(path, output.AsSpan(0, length + tail.Length));
    }

    /// <summary>
    /// Writes one edited cell through to the chunk file by replacing its line. A file that lacks the line
    /// is written whole from the cells instead, which already hold the edit.
    /// </summary>
    public void RewriteCellLine(ChunkCells cells, int x, int y, int z, Block? b)
    {
        var path = FileOf(cells.Key);
        var old = ReadForRewrite(path);
        var line = ChunkFileFormat.LineOf(x, y, z);
        var start = ChunkFileFormat.OffsetAfterLines(old, line);
        if (start < 0 || start >= old.Length)
        {
            Save(cells);
            return;
        }
        var lineEnd = old[start..].IndexOf((byte)'\n');
        var rest = lineEnd < 0 ? ReadOnlySpan<byte>.Empty : old[(start + lineEnd + 1)..];
        var output = StoreFiles.Grow(ref writeBuffer, start + ChunkFileFormat.MaxLineBytes + rest.Length);
        old[..start].CopyTo(output);
        var length = start + ChunkFileFormat.EncodeLine(ChunkFileFormat.IdOf(b), output.AsSpan(start));
        rest.CopyTo(output.AsSpan(length));
        Write(path, output.AsSpan(0, length + rest.Length));
    }

    /// <summary>Creates the world's directory; the store root for the unnamed world.</summary>
    public void CreateDirectory() => WorldStore.CreateWorldDirectory(directory, writeState);

    /// <summary>
    /// Records a failed store operation in the write state; the log says so once, until a write succeeds
    /// again, so a full disk does not flood it while the world goes on in memory.
    /// </summary>
    public void ReportWriteFailure(string what, Exception e) => writeState.Failed(what, e);

    private const string GeneratedAfresh = "the chunk is generated afresh";

    private static bool IsChunkFileSized(ChunkPath found) => WorldStore.IsChunkFileSized((found.Kind, found.Size));

    // What is at a chunk path. Something that cannot be examined (a loop of links, say) is an odd thing
    // too: it is kept aside, and the system's words say why.
    private static ChunkPath Examine(string path)
    {
        try
        {
            var (kind, size) = FileKind.Of(path);
            return new ChunkPath(kind, size, null);
        }
        catch (IOException e)
        {
            return new ChunkPath(PathKind.Other, 0, e.Message);
        }
    }

    private readonly record struct ChunkPath(PathKind Kind, long Size, string? Unexaminable);

    private void KeepOddThingAside(string path, ChunkPath found) => KeepAsideOrLeaveAlone(
        path,
        found.Unexaminable != null
            ? $"The chunk path {found.Unexaminable}."
            : $"The chunk path \"{path}\" holds {FileKind.Describe(found.Kind, found.Size)}, not a chunk file.",
        GeneratedAfresh);

    // The old contents of a file about to be rewritten; anything that is not a chunk file is kept aside
    // instead of read, and the file is written whole.
    // Something at a chunk path that cannot be moved aside is not written over either.
    private void KeepAsideOrLeaveAlone(string path, string what, string instead)
    {
        try
        {
            var aside = KeepAside(path);
            Log.Error($"{what} It was kept as \"{aside}\"; {instead}.");
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            LeaveAlone(path, $"{what} It could not be kept aside ({e.Message})");
        }
    }

    private void LeaveAlone(string path, string what)
    {
        if (leftAlone.TryAdd(path, 0)) Log.Error($"{what}, so it is left alone; the chunk is generated in memory and never written.");
    }

    // A file that is not a chunk file of this game's blocks (changed behind the game's back, say) is kept
    // aside too: a rewrite would splice memory's cells into it.
    private ReadOnlySpan<byte> ReadForRewrite(string path)
    {
        if (leftAlone.ContainsKey(path)) return ReadOnlySpan<byte>.Empty;
        var found = Examine(path);
        if (found.Kind == PathKind.Missing) return ReadOnlySpan<byte>.Empty;
        if (!IsChunkFileSized(found))
        {
            KeepOddThingAside(path, found);
            return ReadOnlySpan<byte>.Empty;
        }
        var old = StoreFiles.ReadAll(path);
        try
        {
            Decode(old, path);
            return old;
        }
        catch (ChunkFileDamagedException e)
        {
            KeepAsideOrLeaveAlone(path, e.Message, "the chunk is written whole from memory");
            return ReadOnlySpan<byte>.Empty;
        }
    }
}
