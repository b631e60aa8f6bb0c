using System.Globalization;

namespace Blockyard.Settings.Files;

/// <summary>
/// Something at the path of a file the game reads whole that is no such file: not a regular file (a FIFO, a
/// device, a directory), or larger than any the game writes. It is kept aside or refused, never read.
/// </summary>
public sealed class UnusableFileException(string message) : IOException(message);

/// <summary>
/// Reads the files the game keeps small (the player file, the settings file, a play script) whole, only when
/// they are regular files within a cap: opening a FIFO would wait for a writer, and a device or a huge file
/// would fill the memory.
/// </summary>
public static class SmallFile
{
    /// <summary>The most a player or settings file may hold; the game writes a few kilobytes.</summary>
    public const long Cap = 1 << 20;

    /// <summary>The most a play script may hold.</summary>
    public const long ScriptCap = 16 << 20;

    /// <summary>Whether anything is at the path, links followed; something that cannot be examined (a loop of links) is.</summary>
    public static bool Exists(string path)
    {
        try
        {
            return FileKind.Of(path).Kind != PathKind.Missing;
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>The file's bytes; an <see cref="UnusableFileException"/> when it is not a regular file within the cap.</summary>
    public static byte[] Read(string path, long cap)
    {
        var (kind, size) = Examine(path);
        if (kind == PathKind.Missing) throw new FileNotFoundException($"{path} is missing", path);
        if (kind != PathKind.RegularFile) throw new UnusableFileException($"it holds {FileKind.Describe(kind, size)}, not a file");
        if (size > cap) throw TooLarge(size, cap);
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        var bytes = new MemoryStream((int)size);
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = file.Read(chunk)) > 0)
        {
            // It may have grown since it was looked at.
            if (bytes.Length + n > cap) throw TooLarge(bytes.Length + n, cap);
            bytes.Write(chunk, 0, n);
        }
        return bytes.ToArray();
    }

    /// <summary>The file's lines, as <see cref="File.ReadAllLines(string)"/> reads them, within the cap.</summary>
    public static List<string> ReadLines(string path, long cap)
    {
        using var reader = new StreamReader(new MemoryStream(Read(path, cap)));
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }

    private static (PathKind, long) Examine(string path)
    {
        try
        {
            return FileKind.Of(path);
        }
        catch (IOException e)
        {
            throw new UnusableFileException(e.Message);
        }
    }

    private static UnusableFileException TooLarge(long size, long cap) => new(
        $"it holds {size.ToString(CultureInfo.InvariantCulture)} bytes, more than the {cap.ToString(CultureInfo.InvariantCulture)} such a file may hold");
}
