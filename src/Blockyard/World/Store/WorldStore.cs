using System.Globalization;
using Blockyard.Settings;
using Blockyard.Settings.Files;

namespace Blockyard.World.Store;

/// <summary>
/// The worlds on local storage: the store root "Worlds" under the data path, one directory per world
/// with its seed file and one chunk file per generated chunk. The unnamed world lives in the store root.
/// </summary>
public static class WorldStore
{
    private const string RootPiece = "\\Worlds";
    internal const string SeedPiece = "\\seed";

    /// <summary>
    /// Anything larger at a chunk path is not a chunk file (those are about 54 KB at most), though lines after
    /// a chunk's own are kept when it is rewritten.
    /// </summary>
    public const long MaxChunkFileBytes = 1 << 20;

    // Workers generating two chunks of a world at once must not both write its missing seed file.
    private static readonly object SeedGate = new();

    /// <summary>The store's own pieces use the backslash; on this host each stands for its separator.</summary>
    public static string HostPath(string pieces) => pieces.Replace('\\', Path.DirectorySeparatorChar);

    public static string StoreRoot => StoreRootIn(App.DataPath);

    public static string StoreRootIn(string dataPath) => dataPath + HostPath(RootPiece);

    /// <summary>Whether the store's writes fail right now, and why; the window and the log show it.</summary>
    public static StoreWriteState WriteState => GameEngine.Current.Part<StoreWriteState>();

    /// <summary>
    /// Whether a world name names one directory inside the store root: empty (the unnamed world), or a
    /// name without separators that is not made of full stops only.
    /// </summary>
    public static bool IsUsableWorldName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return true;
        if (name.IndexOfAny(['/', '\\', Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]) >= 0) return false;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        return name.Trim('.').Length > 0;
    }

    /// <summary>The directory of a world; the store root itself for the unnamed world.</summary>
    public static string WorldDirectory(string? worldName)
    {
        if (!IsUsableWorldName(worldName)) throw new InvalidWorldNameException(worldName!);
        return string.IsNullOrEmpty(worldName) ? StoreRoot : StoreRoot + Path.DirectorySeparatorChar + worldName;
    }

    public static string SeedFile(string? worldName) => WorldDirectory(worldName) + HostPath(SeedPiece);

    public static string ChunkFile(string? worldName, Vector3 key) =>
        WorldDirectory(worldName) + Path.DirectorySeparatorChar + ChunkFileFormat.KeyText(key);

    public static void EnsureStoreRoot() => Directory.CreateDirectory(StoreRoot);

    /// <summary>
    /// Makes the store root for a world about to play; a store that cannot be made is reported, and the
    /// chunks are generated and kept in memory until it can be written.
    /// </summary>
    public static void OpenStoreRoot()
    {
        try
        {
            EnsureStoreRoot();
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            ReportWriteFailure("open the world store", e);
        }
    }

    /// <summary>Writes a world's seed file unless something is there already; an existing seed file is never rewritten.</summary>
    public static void WriteSeedFileIfMissing(string? worldName, int seed) => WriteSeedFileIfMissing(SeedFile(worldName), seed, WriteState, GameRun.Current);

    internal static void WriteSeedFileIfMissing(string seedFile, int seed, StoreWriteState writeState, GameRun run)
    {
        lock (SeedGate)
        {
            if (!Path.Exists(seedFile)) StoreFiles.WriteWhole(seedFile, System.Text.Encoding.UTF8.GetBytes(seed.ToString(CultureInfo.InvariantCulture)), writeState, run);
        }
    }

    /// <summary>
    /// Moves whatever is at a chunk path (a damaged file, a FIFO, a directory) aside under a free name in the
    /// same directory, "KEY.damaged" or "KEY-2.damaged" and so on, so nothing is lost and the chunk can be
    /// generated afresh; answers the new path.
    /// </summary>
    public static string KeepAside(string path) => KeptAside.Move(path);

    /// <summary>
    /// Records a failed store operation in <see cref="WriteState"/>; the log says so once, until a write
    /// succeeds again, so a full disk does not flood it while the world goes on in memory.
    /// </summary>
    public static void ReportWriteFailure(string what, Exception e) => WriteState.Failed(what, e);

    /// <summary>Creates a world's directory; the store root for the unnamed world.</summary>
    public static void CreateWorldDirectory(string? worldName) => CreateWorldDirectory(WorldDirectory(worldName), WriteState);

    internal static void CreateWorldDirectory(string directory, StoreWriteState writeState)
    {
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            writeState.Failed("create the world directory", e);
            throw;
        }
    }

    /// <summary>Whether a store failure is one of the file system's, which the game survives.</summary>
    public static bool IsStoreFailure(Exception e) => e is IOException or UnauthorizedAccessException;

    internal static bool IsChunkFileSized((PathKind Kind, long Size) found) =>
        found.Kind == PathKind.RegularFile && found.Size <= MaxChunkFileBytes;

    /// <summary>
    /// Keeps aside a file the store cannot use and logs <paramref name="what"/> is wrong with it, where it went
    /// (or why it stayed) and what the world does instead.
    /// </summary>
    internal static void KeepAsideLogged(string path, string what, string instead)
    {
        try
        {
            var aside = KeepAside(path);
            Log.Error($"{what} It was kept as \"{aside}\"; {instead}.");
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            Log.Error($"{what} It could not be kept aside ({e.Message}), so it is left alone; {instead}.");
        }
    }
}
