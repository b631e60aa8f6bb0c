using Microsoft.Win32.SafeHandles;

namespace Blockyard.Settings.Files;

/// <summary>
/// The file system calls of a durable write, in the order <see cref="DurableFile"/> makes them; a test puts
/// its own in (<see cref="GameRun.WriteSteps"/>) to watch or break them.
/// </summary>
internal class DurableWriteSteps
{
    /// <summary>Creates the file new (O_CREAT | O_EXCL): a link or anything else already there fails it, never followed.</summary>
    public virtual SafeFileHandle CreateNew(string path) => File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write);

    public virtual void Write(SafeFileHandle file, ReadOnlySpan<byte> bytes) => RandomAccess.Write(file, bytes, 0);

    public virtual void Flush(SafeFileHandle file) => RandomAccess.FlushToDisk(file);

    public virtual void Replace(string from, string to) => File.Move(from, to, overwrite: true);
}
