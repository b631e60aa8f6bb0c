using System.Globalization;
using System.Numerics;
using Blockyard.Engine;

namespace Blockyard;

/// <summary>
/// The worlds on local storage: the store root "Worlds" under the data path, one directory per world
/// with its seed file and one chunk file per generated chunk. The unnamed world lives in the store root.
/// </summary>
public static class WorldStore
{
    private const string RootPiece = "\\Worlds";
    private const string SeedPiece = "\\seed";
    private const string DamagedSuffix = ".damaged";

    // Reused per thread, so loading and saving a chunk allocate nothing once warm.
    [ThreadStatic] private static byte[]? readBuffer;
    [ThreadStatic] private static byte[]? writeBuffer;
    [ThreadStatic] private static int[]? idBuffer;
    private static bool writeFailureLogged;
    private static readonly object SeedGate = new();

    /// <summary>The store's own pieces use the backslash; on this host each stands for its separator.</summary>
    public static string HostPath(string pieces) => pieces.Replace('\\', Path.DirectorySeparatorChar);

    public static string StoreRoot => App.DataPath + HostPath(RootPiece);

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
    public static string ChunkFile(Chunk c) => ChunkFile(GameManager.WorldName, c.pos);

    public static void EnsureStoreRoot() => Directory.CreateDirectory(StoreRoot);

    public static bool ChunkFileExists(Chunk c) => File.Exists(ChunkFile(c));

    /// <summary>Fills the chunk's grid from its chunk file, all cells at once once every line has been read.</summary>
    public static void LoadChunkFile(Chunk c)
    {
        var path = ChunkFile(c);
        var text = ReadAll(path);
        var ids = idBuffer ??= new int[ChunkFileFormat.LineCount];
        ChunkFileFormat.Decode(text, ids, path);
        var n = 0;
        for (var z = 0; z < Chunk.Width; z++)
        {
            for (var x = 0; x < Chunk.Width; x++)
            {
                for (var y = 0; y < Chunk.Height; y++)
                {
                    var id = ids[n++];
                    c.WriteCell(x, y, z, id == -1 ? null : Block.GetBlock(id));
                }
            }
        }
    }

    /// <summary>
    /// Fills the chunk's grid from its chunk file when a usable one is there; answers false when the chunk
    /// must be generated instead. A damaged file is kept aside under a new name first, so nothing is lost.
    /// </summary>
    public static bool TryLoadChunk(Chunk c)
    {
        try
        {
            LoadChunkFile(c);
            return true;
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            KeepDamagedFileAside(ChunkFile(c), e);
            return false;
        }
    }

    private static void KeepDamagedFileAside(string path, Exception damage)
    {
        try
        {
            var aside = KeepAside(path);
            Log.Error($"{damage.Message} It was kept as \"{aside}\" and the chunk is generated afresh.");
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            Log.Error($"{damage.Message} It could not be kept aside ({e.Message}); the chunk is generated afresh.");
        }
    }

    /// <summary>
    /// Writes the file of a freshly generated chunk, creating the world directory and, when missing, the
    /// seed file (an existing seed file is never rewritten).
    /// </summary>
    public static void StoreGeneratedChunk(Chunk c)
    {
        var worldName = GameManager.WorldName;
        // Workers store chunks side by side; the world's directory and seed file are made by one of them.
        lock (SeedGate)
        {
            Directory.CreateDirectory(WorldDirectory(worldName));
            var seedFile = SeedFile(worldName);
            if (!File.Exists(seedFile)) WriteWhole(seedFile, System.Text.Encoding.UTF8.GetBytes(GameManager.Seed.ToString(CultureInfo.InvariantCulture)));
        }
        var output = Grow(ref writeBuffer, ChunkFileFormat.MaxLength);
        WriteWhole(ChunkFile(c), output.AsSpan(0, ChunkFileFormat.Encode(c, output)));
    }

    /// <summary>
    /// Rewrites a chunk's file from its grid. Lines after the chunk's own, if the file has any, are kept;
    /// a missing or short file is written whole, so the cells in memory always reach the store.
    /// </summary>
    public static void SaveChunk(Chunk c)
    {
        var path = ChunkFile(c);
        var tail = ReadOnlySpan<byte>.Empty;
        var old = File.Exists(path) ? ReadAll(path) : ReadOnlySpan<byte>.Empty;
        var end = ChunkFileFormat.OffsetAfterLines(old, ChunkFileFormat.LineCount);
        if (end >= 0) tail = old[end..];
        var output = Grow(ref writeBuffer, ChunkFileFormat.MaxLength + tail.Length);
        var length = ChunkFileFormat.Encode(c, output);
        tail.CopyTo(output.AsSpan(length));
        WriteWhole(path, output.AsSpan(0, length + tail.Length));
    }

    /// <summary>
    /// Writes one edited cell through to the chunk file by replacing its line. A file that lacks the line
    /// is written whole from the grid instead, which already holds the edit.
    /// </summary>
    public static void RewriteCellLine(Chunk c, int x, int y, int z, Block? b)
    {
        var path = ChunkFile(c);
        var old = File.Exists(path) ? ReadAll(path) : ReadOnlySpan<byte>.Empty;
        var line = ChunkFileFormat.LineOf(x, y, z);
        var start = ChunkFileFormat.OffsetAfterLines(old, line);
        if (start < 0 || start >= old.Length)
        {
            SaveChunk(c);
            return;
        }
        var lineEnd = old[start..].IndexOf((byte)'\n');
        var rest = lineEnd < 0 ? ReadOnlySpan<byte>.Empty : old[(start + lineEnd + 1)..];
        var output = Grow(ref writeBuffer, start + ChunkFileFormat.MaxLineBytes + rest.Length);
        old[..start].CopyTo(output);
        var length = start + ChunkFileFormat.EncodeLine(ChunkFileFormat.IdOf(b), output.AsSpan(start));
        rest.CopyTo(output.AsSpan(length));
        WriteWhole(path, output.AsSpan(0, length + rest.Length));
    }

    /// <summary>
    /// Moves a damaged chunk file aside under a free name in the same directory, so nothing is lost and
    /// the chunk can be generated afresh; answers the new path.
    /// </summary>
    public static string KeepAside(string path)
    {
        var aside = path + DamagedSuffix;
        for (var n = 1; File.Exists(aside); n++) aside = path + DamagedSuffix + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, aside);
        return aside;
    }

    /// <summary>
    /// Logs a failed store write once; later failures stay quiet until a write succeeds again, so a full
    /// disk does not flood the log while the world goes on in memory.
    /// </summary>
    public static void ReportWriteFailure(string what, Exception e)
    {
        if (writeFailureLogged) return;
        writeFailureLogged = true;
        Log.Error($"Could not {what}: {e.Message} The world goes on in memory; later failures are not logged until a save succeeds.");
    }

    /// <summary>Forgets that a write failure was logged (a fresh run).</summary>
    public static void ResetFailureReport() => writeFailureLogged = false;

    /// <summary>Whether a store failure is one of the file system's, which the game survives.</summary>
    public static bool IsStoreFailure(Exception e) => e is IOException or UnauthorizedAccessException;

    private static byte[] Grow(ref byte[]? buffer, int size)
    {
        if (buffer == null || buffer.Length < size) buffer = new byte[Math.Max(size, ChunkFileFormat.MaxLength)];
        return buffer;
    }

    private static ReadOnlySpan<byte> ReadAll(string path)
    {
        using var handle = File.OpenHandle(path);
        var length = checked((int)RandomAccess.GetLength(handle));
        var buffer = Grow(ref readBuffer, length);
        var read = 0;
        while (read < length)
        {
            var n = RandomAccess.Read(handle, buffer.AsSpan(read, length - read), read);
            if (n == 0) break;
            read += n;
        }
        return buffer.AsSpan(0, read);
    }

    // Written beside the file and then moved over it, so a failed write (full disk) leaves the old file whole.
    private static void WriteWhole(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = path + ".writing";
        try
        {
            using (var handle = File.OpenHandle(temporary, FileMode.Create, FileAccess.Write))
            {
                RandomAccess.Write(handle, bytes, 0);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        writeFailureLogged = false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            // The leftover has a name no chunk uses; it does no harm.
        }
    }
}

/// <summary>A world name that would not name one directory inside the store root.</summary>
public sealed class InvalidWorldNameException(string name)
    : IOException($"The world name \"{name}\" is not a single directory name; nothing is read or written for it.");
