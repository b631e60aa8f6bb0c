namespace Blockyard.Settings.Files;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old file or the new one whole: the bytes go
/// to a file beside it, are flushed to the disk, and only then is that file renamed over the old one. Nothing
/// is ever written through a link: the file beside it is created new, and the rename replaces a regular file
/// or nothing (anything else there is kept aside first).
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

    public static void Write(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, GameRun.Current);

    /// <summary>The write on a thread handed the run it writes for (a chunk writer), which asks no engine.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, GameRun run)
    {
        var steps = run.WriteSteps;
        var temporary = path + WritingSuffix;
        ClearTemporary(temporary);
        try
        {
            using (var handle = steps.CreateNew(temporary))
            {
                ThrowIfFaulted(path, run);
                steps.Write(handle, bytes);
                steps.Flush(handle);
            }
            KeepAsideUnlessRegularFile(path);
            steps.Replace(temporary, path);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Throws the exception the failing file system of a test answers for this path, if any.</summary>
    internal static void ThrowIfFaulted(string path) => ThrowIfFaulted(path, GameRun.Current);

    private static void ThrowIfFaulted(string path, GameRun run)
    {
        var failure = run.FileFault?.Invoke(path);
        if (failure != null) throw failure;
    }

    // A leftover of an interrupted write, or a link a copied world carried, goes; a directory is kept aside,
    // since it may hold something of the player's.
    private static void ClearTemporary(string temporary)
    {
        var kind = FileKind.OfEntry(temporary).Kind;
        if (kind == PathKind.Missing) return;
        if (kind == PathKind.Directory) KeptAside.Move(temporary);
        else File.Delete(temporary);
    }

    private static void KeepAsideUnlessRegularFile(string path)
    {
        var (kind, size) = FileKind.OfEntry(path);
        if (kind is PathKind.Missing or PathKind.RegularFile) return;
        var aside = KeptAside.Move(path);
        Log.Error($"{path} held {FileKind.Describe(kind, size)}, not a file; it was kept as {aside} and the file written in its place.");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The leftover has a name no chunk, seed or world uses, and the next world entry removes it.
        }
    }
}
