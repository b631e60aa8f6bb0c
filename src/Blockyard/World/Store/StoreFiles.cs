using Blockyard.Settings;
using Blockyard.Settings.Files;

namespace Blockyard.World.Store;

/// <summary>
/// Whole-file reads and writes of the world store: a read never opens anything but a regular file of chunk
/// file size, a write waits for the disk and tells the store's write state how it went.
/// </summary>
internal static class StoreFiles
{
    // Reused per thread, so loading a chunk allocates nothing once warm.
    [ThreadStatic] private static byte[]? readBuffer;

    /// <summary>A buffer of at least the size (never smaller than a whole chunk file), kept for the next call.</summary>
    public static byte[] Grow(ref byte[]? buffer, int size)
    {
        if (buffer == null || buffer.Length < size) buffer = new byte[Math.Max(size, ChunkFileFormat.MaxLength)];
        return buffer;
    }

    // Only a regular file is opened (a FIFO would block the open), and never more than a chunk file's limit read.
    public static ReadOnlySpan<byte> ReadAll(string path)
    {
        var found = FileKind.Of(path);
        if (!WorldStore.IsChunkFileSized(found))
        {
            if (found.Kind == PathKind.Missing) throw new FileNotFoundException($"The chunk file \"{path}\" is missing.", path);
            throw new IOException($"The chunk path \"{path}\" holds {FileKind.Describe(found.Kind, found.Size)}, not a chunk file.");
        }
        using var handle = File.OpenHandle(path);
        var length = (int)Math.Min(RandomAccess.GetLength(handle), WorldStore.MaxChunkFileBytes);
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

    // A failed write (full disk) leaves the old file whole; either way the store's write state learns of it.
    public static void WriteWhole(string path, ReadOnlySpan<byte> bytes, StoreWriteState writeState, GameRun run)
    {
        try
        {
            DurableFile.Write(path, bytes, run);
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            writeState.Failed($"write \"{path}\"", e);
            throw;
        }
        writeState.Succeeded();
    }
}
