using System.Runtime.InteropServices;
using Blockyard.Settings.Files;

namespace Blockyard.Tests.World;

public enum OddThing
{
    Fifo,
    Directory,
    Device,
    HugeFile,
    LinkLoop,
}

/// <summary>Puts something that is not a chunk file where one belongs, as a careless user or a bad copy does.</summary>
internal static class OddThings
{
    /// <summary>Three gigabytes, written sparsely: the file claims the size without taking the disk.</summary>
    public const long HugeFileBytes = 3L << 30;

    public static void Make(OddThing thing, string path)
    {
        switch (thing)
        {
            case OddThing.Fifo:
                if (mkfifo(path, Convert.ToUInt32("644", 8)) != 0) throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
                break;
            case OddThing.Directory:
                System.IO.Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "kept");
                break;
            case OddThing.Device:
                // A link followed to a character device, which reads without end.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case OddThing.HugeFile:
                using (var file = new FileStream(path, FileMode.CreateNew)) file.SetLength(HugeFileBytes);
                break;
            case OddThing.LinkLoop:
                // A link into a link to itself, which stays where it is when the first is moved: nothing can look through either.
                File.CreateSymbolicLink(path + ".loop", Path.GetFileName(path) + ".loop");
                File.CreateSymbolicLink(path, path + ".loop");
                break;
        }
    }

    /// <summary>The kind the thing shows to the store.</summary>
    public static PathKind KindOf(OddThing thing) => thing switch
    {
        OddThing.Fifo => PathKind.Fifo,
        OddThing.Directory => PathKind.Directory,
        OddThing.Device => PathKind.Device,
        OddThing.LinkLoop => PathKind.Link,
        _ => PathKind.RegularFile,
    };

    /// <summary>The kind of what is at a path as the thing shows it: a loop of links as the link it is.</summary>
    public static PathKind KindAt(string path)
    {
        try
        {
            return FileKind.Of(path).Kind;
        }
        catch (IOException)
        {
            return FileKind.OfEntry(path).Kind;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
