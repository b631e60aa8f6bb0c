using Blockyard.Blocks;
using Blockyard.Settings;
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
    public bool ChunkFileExists(Vector3 key) => WorldStore.IsChunkFileSized(FileKind.Of(FileOf(key)));

    /// <summary>Fills the cells from their chunk file, all at once once every line has been read.</summary>
    public void LoadChunkFile(ChunkCells cells)
    {
        var path = FileOf(cells.Key);
        var text = StoreFiles.ReadAll(path);
        var ids = idBuffer ??= new int[ChunkFileFormat.LineCount];
        ChunkFileFormat.Decode(text, ids, path);
        var n = 0;
        for (var z = 0; z < ChunkCells.Width; z++)
        {
            for (var x = 0; x < ChunkCells.Width; x++)
            {
                for (var y = 0; y < ChunkCells.Height; y++)
                {
                    var id = ids[n++];
                    cells.Write(x, y, z, id == -1 ? null : Block.GetBlock(id, blocks));
                }
            }
        }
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
        var found = FileKind.Of(path);
        if (found.Kind == PathKind.Missing) return false;
        if (!WorldStore.IsChunkFileSized(found))
        {
            KeepOddThingAside(path, found);
            return false;
        }
        try
        {
            LoadChunkFile(cells);
            return true;
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            WorldStore.KeepAsideLogged(path, e.Message, GeneratedAfresh);
            return false;
        }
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
        var found = FileKind.Of(path);
        if (found.Kind != PathKind.Missing && !WorldStore.IsChunkFileSized(found)) KeepOddThingAside(path, found);
        var output = StoreFiles.Grow(ref writeBuffer, ChunkFileFormat.MaxLength);
        Write(path, output.AsSpan(0, ChunkFileFormat.Encode(cells, output)));
    }

    /// <summary>Writes the world's seed file unless something is there already; an existing seed file is never rewritten.</summary>
    public void WriteSeedFileIfMissing() => WorldStore.WriteSeedFileIfMissing(SeedFile, seed, writeState, run);

    /// <summary>Writes a whole file of the store durably; the write state learns how it went.</summary>
    public void Write(string path, ReadOnlySpan<byte> bytes) => StoreFiles.WriteWhole(path, bytes, writeState, run);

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

    private static void KeepOddThingAside(string path, (PathKind Kind, long Size) found) =>
        WorldStore.KeepAsideLogged(path, $"The chunk path \"{path}\" holds {FileKind.Describe(found.Kind, found.Size)}, not a chunk file.", GeneratedAfresh);

    // The old contents of a file about to be rewritten; anything that is not a chunk file is kept aside
    // instead of read, and the file is written whole.
    private static ReadOnlySpan<byte> ReadForRewrite(string path)
    {
        var found = FileKind.Of(path);
        if (found.Kind == PathKind.Missing) return ReadOnlySpan<byte>.Empty;
        if (WorldStore.IsChunkFileSized(found)) return StoreFiles.ReadAll(path);
        KeepOddThingAside(path, found);
        return ReadOnlySpan<byte>.Empty;
    }
}
