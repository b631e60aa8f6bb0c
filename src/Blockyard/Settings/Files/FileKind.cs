using System.Runtime.InteropServices;

namespace Blockyard.Settings.Files;

/// <summary>What a path names, learned without opening it: opening a FIFO for reading blocks until a writer comes.</summary>
public enum PathKind
{
    Missing,
    RegularFile,
    Directory,
    Fifo,
    Device,
    /// <summary>A symbolic link, when asked of the entry itself (<see cref="FileKind.OfEntry"/>).</summary>
    Link,
    Other,
}

/// <summary>
/// The kind and size of whatever a path names, links followed. On Linux it asks the kernel (statx); elsewhere
/// the class library tells files from directories, which is all those systems put at a chunk path.
/// </summary>
public static class FileKind
{
    private const int CurrentDirectory = -100;
    private const uint TypeAndSize = 0x1 | 0x200;
    private const int NoSuchEntry = 2;
    private const int NotADirectory = 20;
    private const int NotImplemented = 38;
    private const int TypeMask = 0xF000;
    private const int SymlinkNoFollow = 0x100;

    private static bool kernelAnswers = OperatingSystem.IsLinux();

    public static (PathKind Kind, long Size) Of(string path) => Ask(path, followLinks: true);

    /// <summary>The kind and size of the directory entry itself: a symbolic link is <see cref="PathKind.Link"/>, not what it names.</summary>
    public static (PathKind Kind, long Size) OfEntry(string path) => Ask(path, followLinks: false);

    private static (PathKind Kind, long Size) Ask(string path, bool followLinks)
    {
        if (kernelAnswers)
        {
            try
            {
                return FromKernel(path, followLinks);
            }
            catch (EntryPointNotFoundException)
            {
                // A C library older than statx: the class library's answer has to do.
                kernelAnswers = false;
            }
        }
        return FromClassLibrary(path, followLinks);
    }

    /// <summary>A few words for a kind that is not a regular file, for messages.</summary>
    public static string Describe(PathKind kind, long size) => kind switch
    {
        PathKind.Directory => "a directory",
        PathKind.Fifo => "a FIFO",
        PathKind.Device => "a device",
        PathKind.Link => "a symbolic link",
        PathKind.RegularFile => $"a file of {size} bytes",
        _ => "neither a file nor a directory",
    };

    private static (PathKind, long) FromKernel(string path, bool followLinks)
    {
        if (statx(CurrentDirectory, path, followLinks ? 0 : SymlinkNoFollow, TypeAndSize, out var status) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error is NoSuchEntry or NotADirectory) return (PathKind.Missing, 0);
            if (error == NotImplemented)
            {
                kernelAnswers = false;
                return FromClassLibrary(path, followLinks);
            }
            throw new IOException($"\"{path}\" cannot be examined: {Marshal.GetPInvokeErrorMessage(error)}", error);
        }
        var kind = (status.Mode & TypeMask) switch
        {
            0x8000 => PathKind.RegularFile,
            0x4000 => PathKind.Directory,
            0x1000 => PathKind.Fifo,
            0x2000 or 0x6000 => PathKind.Device,
            0xA000 => PathKind.Link,
            _ => PathKind.Other,
        };
        return (kind, (long)status.Size);
    }

    private static (PathKind, long) FromClassLibrary(string path, bool followLinks)
    {
        if (!followLinks && new FileInfo(path).LinkTarget != null) return (PathKind.Link, 0);
        if (Directory.Exists(path)) return (PathKind.Directory, 0);
        var file = new FileInfo(path);
        return file.Exists ? (PathKind.RegularFile, file.Length) : (PathKind.Missing, 0);
    }

    // The part of the kernel's struct statx read here; its layout is the same on every Linux architecture.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out StatxBuffer buffer);
}
