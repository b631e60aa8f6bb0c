namespace Blockyard.Settings;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old file or the new one whole: the bytes go
/// to a file beside it, are flushed to the disk, and only then is that file renamed over the old one.
/// </summary>
public static class DurableFile
{
    /// <summary>The suffix of the file being written beside its target; no store name ends with it.</summary>
    public const string WritingSuffix = ".writing";

    /// <summary>The failing file system of a test, if any (see <see cref="GameRun.FileFault"/>).</summary>
    internal static Func<string, Exception?>? Fault
    {
        get => GameRun.Current.FileFault;
        set => GameRun.Current.FileFault = value;
    }

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = path + WritingSuffix;
        try
        {
            using (var handle = File.OpenHandle(temporary, FileMode.Create, FileAccess.Write))
            {
                ThrowIfFaulted(path);
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Throws the exception the failing file system of a test answers for this path, if any.</summary>
    internal static void ThrowIfFaulted(string path)
    {
        var failure = Fault?.Invoke(path);
        if (failure != null) throw failure;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The leftover has a name no chunk, seed or world uses; it does no harm.
        }
    }
}
