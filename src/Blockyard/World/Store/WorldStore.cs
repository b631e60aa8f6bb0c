using System.Globalization;
using Blockyard.Blocks;
using Blockyard.Settings;
using Blockyard.World.Chunks;

namespace Blockyard.World.Store;

/// <summary>
/// The worlds on local storage: the store root "Worlds" under the data path, one directory per world
/// with its seed file and one chunk file per generated chunk. The unnamed world lives in the store root.
/// </summary>
public static class WorldStore
{
    private const string RootPiece = "\\Worlds";
    private const string SeedPiece = "\\seed";

    /// <summary>
    /// Anything larger at a chunk path is not a chunk file (those are about 54 KB at most), though lines after
    /// a chunk's own are kept when it is rewritten.
    /// </summary>
    public const long MaxChunkFileBytes = 1 << 20;

    // Workers generating two chunks of a world at once must not both write its missing seed file.
    private static readonly object SeedGate = new();

    // Reused per thread, so loading and saving a chunk allocate nothing once warm.
    [ThreadStatic] private static byte[]? writeBuffer;
    [ThreadStatic] private static int[]? idBuffer;

    /// <summary>The store's own pieces use the backslash; on this host each stands for its separator.</summary>
    public static string HostPath(string pieces) => pieces.Replace('\\', Path.DirectorySeparatorChar);

    public static string StoreRoot => StoreRootIn(App.DataPath);

    public static string StoreRootIn(string dataPath) => dataPath + HostPath(RootPiece);

    /// <summary>Whether the store's writes fail right now, and why; the window and the log show it.</summary>
    public static StoreWriteState WriteState => GameEngine.Current.Part<StoreWriteState>();

    /// <summary>
    /// Whether a world name names one directory inside the store root: empty (the unnamed world), or a
    /// name without separators that is not made of full stops only.
    /// </summary>
    public static bool IsUsableWorldName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return true;
        if (name.IndexOfAny(['/', '\\', Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]) >= 0) return false;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        return name.Trim('.').Length > 0;
    }

    /// <summary>The directory of a world; the store root itself for the unnamed world.</summary>
    public static string WorldDirectory(string? worldName)
    {
        if (!IsUsableWorldName(worldName)) throw new InvalidWorldNameException(worldName!);
        return string.IsNullOrEmpty(worldName) ? StoreRoot : StoreRoot + Path.DirectorySeparatorChar + worldName;
    }

    public static string SeedFile(string? worldName) => WorldDirectory(worldName) + HostPath(SeedPiece);

    public static string ChunkFile(string? worldName, Vector3 key) =>
        WorldDirectory(worldName) + Path.DirectorySeparatorChar + ChunkFileFormat.KeyText(key);

    /// <summary>The chunk file of a chunk in the world of the game settings.</summary>
    public static string ChunkFile(Chunk c) => ChunkFile(GameWorld.Current.WorldName, c.pos);

    public static void EnsureStoreRoot() => Directory.CreateDirectory(StoreRoot);

    /// <summary>
    /// Makes the store root for a world about to play; a store that cannot be made is reported, and the
    /// chunks are generated and kept in memory until it can be written.
    /// </summary>
    public static void OpenStoreRoot()
    {
        try
        {
            EnsureStoreRoot();
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            ReportWriteFailure("open the world store", e);
        }
    }

    /// <summary>Whether a usable chunk file is there: a regular file of chunk file size, never a FIFO or directory.</summary>
    public static bool ChunkFileExists(Chunk c) => IsChunkFileSized(FileKind.Of(ChunkFile(c)));

    /// <summary>Fills the chunk's grid from its chunk file, all cells at once once every line has been read.</summary>
    public static void LoadChunkFile(Chunk c)
    {
        var path = ChunkFile(c);
        var text = StoreFiles.ReadAll(path);
        var ids = idBuffer ??= new int[ChunkFileFormat.LineCount];
        ChunkFileFormat.Decode(text, ids, path);
        var blocks = BlockList.Blocks;
        var n = 0;
        for (var z = 0; z < Chunk.Width; z++)
        {
            for (var x = 0; x < Chunk.Width; x++)
            {
                for (var y = 0; y < Chunk.Height; y++)
                {
                    var id = ids[n++];
                    c.WriteCell(x, y, z, id == -1 ? null : Block.GetBlock(id, blocks));
                }
            }
        }
    }

    /// <summary>
    /// Fills the chunk's grid from its chunk file when a usable one is there; answers false when the chunk
    /// must be generated instead: no file, or a damaged file or something other than a chunk file (a FIFO,
    /// device, directory or huge file), which is kept aside under a new name first, so nothing is lost. Never
    /// blocks: nothing but a regular file is opened. Safe on any thread for different chunks.
    /// </summary>
    public static bool TryLoadChunk(Chunk c)
    {
        var path = ChunkFile(c);
        var found = FileKind.Of(path);
        if (found.Kind == PathKind.Missing) return false;
        if (!IsChunkFileSized(found))
        {
            KeepOddThingAside(path, found);
            return false;
        }
        try
        {
            LoadChunkFile(c);
            return true;
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            KeepAsideLogged(path, e.Message, GeneratedAfresh);
            return false;
        }
    }

    /// <summary>
    /// Writes the file of a freshly generated chunk, creating the world directory and, when missing, the
    /// seed file (an existing seed file is never rewritten).
    /// </summary>
    public static void StoreGeneratedChunk(Chunk c)
    {
        var worldName = GameWorld.Current.WorldName;
        CreateWorldDirectory(worldName);
        WriteSeedFileIfMissing(worldName, GameWorld.Current.Seed);
        var path = ChunkFile(c);
        var found = FileKind.Of(path);
        if (found.Kind != PathKind.Missing && !IsChunkFileSized(found)) KeepOddThingAside(path, found);
        var output = StoreFiles.Grow(ref writeBuffer, ChunkFileFormat.MaxLength);
        StoreFiles.WriteWhole(path, output.AsSpan(0, ChunkFileFormat.Encode(c, output)));
    }

    /// <summary>Writes a world's seed file unless something is there already; an existing seed file is never rewritten.</summary>
    public static void WriteSeedFileIfMissing(string? worldName, int seed)
    {
        var seedFile = SeedFile(worldName);
        lock (SeedGate)
        {
            if (!Path.Exists(seedFile)) StoreFiles.WriteWhole(seedFile, System.Text.Encoding.UTF8.GetBytes(seed.ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>
    /// Rewrites a chunk's file from its grid. Lines after the chunk's own, if the file has any, are kept;
    /// a missing or short file is written whole, so the cells in memory always reach the store.
    /// </summary>
    public static void SaveChunk(Chunk c)
    {
        var path = ChunkFile(c);
        var tail = ReadOnlySpan<byte>.Empty;
        var old = ReadForRewrite(path);
        var end = ChunkFileFormat.OffsetAfterLines(old, ChunkFileFormat.LineCount);
        if (end >= 0) tail = old[end..];
        var output = StoreFiles.Grow(ref writeBuffer, ChunkFileFormat.MaxLength + tail.Length);
        var length = ChunkFileFormat.Encode(c, output);
        tail.CopyTo(output.AsSpan(length));
        StoreFiles.WriteWhole(path, output.AsSpan(0, length + tail.Length));
    }

    /// <summary>
    /// Writes one edited cell through to the chunk file by replacing its line. A file that lacks the line
    /// is written whole from the grid instead, which already holds the edit.
    /// </summary>
    public static void RewriteCellLine(Chunk c, int x, int y, int z, Block? b)
    {
        var path = ChunkFile(c);
        var old = ReadForRewrite(path);
        var line = ChunkFileFormat.LineOf(x, y, z);
        var start = ChunkFileFormat.OffsetAfterLines(old, line);
        if (start < 0 || start >= old.Length)
        {
            SaveChunk(c);
            return;
        }
        var lineEnd = old[start..].IndexOf((byte)'\n');
        var rest = lineEnd < 0 ? ReadOnlySpan<byte>.Empty : old[(start + lineEnd + 1)..];
        var output = StoreFiles.Grow(ref writeBuffer, start + ChunkFileFormat.MaxLineBytes + rest.Length);
        old[..start].CopyTo(output);
        var length = start + ChunkFileFormat.EncodeLine(ChunkFileFormat.IdOf(b), output.AsSpan(start));
        rest.CopyTo(output.AsSpan(length));
        StoreFiles.WriteWhole(path, output.AsSpan(0, length + rest.Length));
    }

    /// <summary>
    /// Moves whatever is at a chunk path (a damaged file, a FIFO, a directory) aside under a free name in the
    /// same directory, "KEY.damaged" or "KEY-2.damaged" and so on, so nothing is lost and the chunk can be
    /// generated afresh; answers the new path.
    /// </summary>
    public static string KeepAside(string path) => KeptAside.Move(path);

    /// <summary>
    /// Records a failed store operation in <see cref="WriteState"/>; the log says so once, until a write
    /// succeeds again, so a full disk does not flood it while the world goes on in memory.
    /// </summary>
    public static void ReportWriteFailure(string what, Exception e) => WriteState.Failed(what, e);

    /// <summary>Creates a world's directory; the store root for the unnamed world.</summary>
    public static void CreateWorldDirectory(string? worldName)
    {
        try
        {
            Directory.CreateDirectory(WorldDirectory(worldName));
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            WriteState.Failed("create the world directory", e);
            throw;
        }
    }

    /// <summary>Whether a store failure is one of the file system's, which the game survives.</summary>
    public static bool IsStoreFailure(Exception e) => e is IOException or UnauthorizedAccessException;

    internal static bool IsChunkFileSized((PathKind Kind, long Size) found) =>
        found.Kind == PathKind.RegularFile && found.Size <= MaxChunkFileBytes;

    private static void KeepOddThingAside(string path, (PathKind Kind, long Size) found) =>
        KeepAsideLogged(path, $"The chunk path \"{path}\" holds {FileKind.Describe(found.Kind, found.Size)}, not a chunk file.", GeneratedAfresh);

    private const string GeneratedAfresh = "the chunk is generated afresh";

    /// <summary>
    /// Keeps aside a file the store cannot use and logs <paramref name="what"/> is wrong with it, where it went
    /// (or why it stayed) and what the world does instead.
    /// </summary>
    internal static void KeepAsideLogged(string path, string what, string instead)
    {
        try
        {
            var aside = KeepAside(path);
            Log.Error($"{what} It was kept as \"{aside}\"; {instead}.");
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            Log.Error($"{what} It could not be kept aside ({e.Message}), so it is left alone; {instead}.");
        }
    }

    // The old contents of a file about to be rewritten; anything that is not a chunk file is kept aside
    // instead of read, and the file is written whole.
    private static ReadOnlySpan<byte> ReadForRewrite(string path)
    {
        var found = FileKind.Of(path);
        if (found.Kind == PathKind.Missing) return ReadOnlySpan<byte>.Empty;
        if (IsChunkFileSized(found)) return StoreFiles.ReadAll(path);
        KeepOddThingAside(path, found);
        return ReadOnlySpan<byte>.Empty;
    }
}
