using System.Text.RegularExpressions;
using Blockyard.Settings;

namespace Blockyard.World.Store;

/// <summary>
/// Which names a new world may take. A world directory sits beside the unnamed world's own files in the store
/// root, so a name must never be one of the store's file names; worlds already on disk keep whatever name they have.
/// </summary>
public static partial class WorldNames
{
    public const int MaxLength = 64;
    public const string SeedFileName = "seed";
    public const string LockFileName = ".lock";
    public const string PlayerFileName = "player.json";
    public const string MetaSuffix = ".meta";
    public const string KeptAsideSuffix = KeptAside.Suffix;
    /// <summary>The suffix of the file beside a chunk's file that keeps the blocks waiting for that chunk.</summary>
    public const string WaitingBlocksSuffix = ".pending";

    private const string KeyPattern = @"\(-?[0-9]+\.[0-9], -?[0-9]+\.[0-9], -?[0-9]+\.[0-9]\)";

    /// <summary>Why <paramref name="name"/> cannot name a new world, or null when it can.</summary>
    public static string? Problem(string name)
    {
        if (name.Length == 0) return "it is empty";
        if (name.Length > MaxLength) return $"it is longer than {MaxLength} characters";
        if (name.IndexOfAny(['/', '\\', Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]) >= 0) return "it holds a directory separator";
        if (name.Any(char.IsControl) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return "it holds a character no file name may hold";
        if (name.Trim('.').Length == 0) return "it is made of full stops only";
        if (IsStoreName(name, SeedFileName)) return "the store names its seed files so";
        if (IsStoreName(name, LockFileName)) return "the store names its lock files so";
        if (IsStoreName(name, PlayerFileName)) return "the store names its player files so";
        if (IsChunkKeyText(name)) return "it is the name of a chunk file";
        if (EndsWith(name, MetaSuffix)) return $"names ending in {MetaSuffix} belong to the worlds' companion files";
        if (EndsWith(name, WaitingBlocksSuffix)) return $"names ending in {WaitingBlocksSuffix} belong to the blocks waiting for chunks";
        if (EndsWith(name, KeptAsideSuffix)) return $"names ending in {KeptAsideSuffix} belong to files kept aside";
        if (EndsWith(name, DurableFile.WritingSuffix)) return $"names ending in {DurableFile.WritingSuffix} belong to files being written";
        return null;
    }

    /// <summary>Whether a file name is the key text of a chunk, such as "(16.0, 0.0, -32.0)".</summary>
    public static bool IsChunkKeyText(string name) => ChunkKeyPattern().IsMatch(name);

    /// <summary>Whether a file name is that of the blocks waiting for a chunk, such as "(16.0, 0.0, -32.0).pending".</summary>
    public static bool IsWaitingBlocksFileName(string name) => WaitingBlocksFilePattern().IsMatch(name);

    /// <summary>Whether a name in the store root is a chunk path's thing kept aside there ("(0.0, 0.0, 0.0)-2.damaged"), not a world.</summary>
    public static bool IsKeptAside(string name) => KeptAsidePattern().IsMatch(name);

    // Compared without case: on some file systems "Seed" and "seed" are one file.
    private static bool IsStoreName(string name, string storeName) => string.Equals(name, storeName, StringComparison.OrdinalIgnoreCase);

    private static bool EndsWith(string name, string suffix) => name.EndsWith(suffix, StringComparison.OrdinalIgnoreCase);

    [GeneratedRegex("^" + KeyPattern + "$")]
    private static partial Regex ChunkKeyPattern();

    [GeneratedRegex("^" + KeyPattern + @"\.pending$")]
    private static partial Regex WaitingBlocksFilePattern();

    [GeneratedRegex("^" + KeyPattern + @"(-[0-9]+)?\.damaged$")]
    private static partial Regex KeptAsidePattern();
}
