using System.Globalization;
using Blockyard.Settings.Files;

namespace Blockyard.World.Store;

/// <summary>
/// One process per world: the lock file in the world's directory, held open with the operating system's
/// exclusive lock for as long as the world is played. The system drops the lock when the process ends in
/// any way, so a crash never leaves a world locked. The file itself stays (removing it would let two
/// processes lock two different files of one name).
/// </summary>
public sealed class WorldLock : IDisposable
{
    // Set by the system when another open file description holds the lock: EWOULDBLOCK on Linux and on the
    // BSDs, a sharing violation on Windows.
    private const int LinuxHeldElsewhere = 11;
    private const int BsdHeldElsewhere = 35;
    private const int WindowsSharingViolation = unchecked((int)0x80070020);

    private readonly FileStream file;

    private WorldLock(FileStream file) => this.file = file;

    public static string LockFile(string? worldName) => WorldStore.WorldDirectory(worldName) + Path.DirectorySeparatorChar + WorldNames.LockFileName;

    /// <summary>
    /// Takes the lock of a world, creating its directory and lock file when missing, and writes this
    /// process's id into the file, which is also the store's first write of the run. Answers null when
    /// another process holds the lock; throws the file system's failure when the store cannot be written.
    /// </summary>
    public static WorldLock? TryTake(string? worldName)
    {
        WorldStore.CreateWorldDirectory(worldName);
        var path = LockFile(worldName);
        // Not through a link: truncating it would write outside the store.
        var found = FileKind.OfEntry(path);
        if (found.Kind is not (PathKind.Missing or PathKind.RegularFile))
            throw new IOException($"\"{path}\" holds {FileKind.Describe(found.Kind, found.Size)}, not a lock file");
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        try
        {
            DurableFile.ThrowIfFaulted(path);
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            file.Flush(flushToDisk: true);
            return new WorldLock(file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Whether another process plays the world now (the menu marks it "in use").</summary>
    public static bool IsHeld(string worldName)
    {
        var path = LockFile(worldName);
        if (FileKind.Of(path).Kind != PathKind.RegularFile) return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, bufferSize: 0);
            return false;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return true;
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            return false;
        }
    }

    public void Dispose() => file.Dispose();

    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? e.HResult == WindowsSharingViolation : e.HResult is LinuxHeldElsewhere or BsdHeldElsewhere;
}
