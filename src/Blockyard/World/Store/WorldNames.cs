using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Blockyard.Settings.Files;

namespace Blockyard.World.Store;

/// <summary>
/// Which names a new world may take. A world directory sits beside the unnamed world's own files in the store
/// root, so a name must never be one of the store's file names; worlds already on disk keep whatever name they have.
/// </summary>
public static partial class WorldNames
{
    /// <summary>The most characters (as a reader counts them: an accented letter or an emoji is one) of a new world's name.</summary>
    public const int MaxLength = 64;
    // The most bytes most file systems take for one name.
    private const int MaxFileNameBytes = 255;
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
        if (new StringInfo(name).LengthInTextElements > MaxLength) return $"it is longer than {MaxLength} characters";
        if (Encoding.UTF8.GetByteCount(name) > MaxFileNameBytes) return $"it is longer than the {MaxFileNameBytes} bytes a file name may take";
        if (name.IndexOfAny(['/', '\\', Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]) >= 0) return "it holds a directory separator";
        if (name.Any(char.IsControl) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return "it holds a character no file name may hold";
        if (name.Trim('.').Length == 0) return "it is made of full stops only";
        if (name.Any(IsDirectionControl)) return "it holds a character that reorders the text around it";
        if (name.All(IsBlankLooking)) return "it shows nothing but blanks";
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

    // Characters that show nothing: blanks and invisible format characters (zero-width space, joiners).
    private static bool IsBlankLooking(char c) => char.IsWhiteSpace(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format;

    // The marks and overrides that make a name read otherwise than it is stored.
    private static bool IsDirectionControl(char c) => c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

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
