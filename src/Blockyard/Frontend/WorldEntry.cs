using System.Globalization;
using Blockyard.Player.State;
using Blockyard.Settings.Files;
using Blockyard.World;
using Blockyard.World.Store;

namespace Blockyard.Frontend;

/// <summary>Why a world was not entered: a few words for the menu's entry, a sentence for the command line and the log.</summary>
public sealed record EntryRefusal(string Short, string Message);

/// <summary>
/// The one way into a world, for the command line and the menu alike: the store must take a write, no other
/// process may play the world, and its seed is never guessed. A world entered is locked until it ends with
/// its game scene (or the process ends).
/// </summary>
public static class WorldEntry
{
    // A seed is at most eleven characters; anything much longer is not a seed file.
    private const long MaxSeedFileBytes = 1024;

    /// <summary>
    /// Checks the store, takes the world's lock and chooses the seed: the stored one, else <paramref name="seed"/>
    /// (0 when none) for a world without chunk files; with chunk files and no seed file, <paramref name="seed"/>
    /// given for a named world is written as its seed file. Sets the game settings only when the world is
    /// entered; answers why not otherwise.
    /// </summary>
    public static EntryRefusal? Enter(string? worldName, int? seed)
    {
        var world = GameWorld.Upcoming();
        world.HoldEntryLock(null);
        if (!WorldStore.IsUsableWorldName(worldName))
            return new("Not a world name", $"\"{worldName}\" is not a world name: it must be one directory name, without / or \\");
        if (NewWorldProblem(WorldStore.StoreRoot, worldName) is { } nameProblem)
            return new("Not a world name", $"\"{worldName}\" cannot name a new world: {nameProblem}");

        // The seed is settled by reading alone, so a refusal for it leaves the disk as it was.
        var refusal = ChooseSeed(worldName, seed, out var chosen, out var writesSeedFile);
        if (refusal != null) return refusal;

        WorldLock? taken;
        try
        {
            WorldStore.EnsureStoreRoot();
            taken = WorldLock.TryTake(worldName);
            if (taken != null) UnfinishedWrites.RemoveIn(worldName);
            if (taken != null && writesSeedFile) WriteMissingSeedFile(worldName!, chosen, taken);
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            return StoreRefusal(e);
        }
        if (taken == null)
            return new("In use", $"{Describe(worldName)} is being played by another Blockyard process; quit that one first");
        world.HoldEntryLock(taken);
        world.WorldName = worldName;
        world.Seed = chosen;
        var stored = PlayerStateFile.BeginRead(worldName);
        world.StartReadingAround(stored.ContinueWith(read => read.IsCompletedSuccessfully ? read.Result?.StartPosition : null, TaskContinuationOptions.ExecuteSynchronously));
        return null;
    }

    /// <summary>Gives the entered world's lock back; nothing happens when none is held.</summary>
    public static void Leave() => GameWorld.Existing?.HoldEntryLock(null);

    /// <summary>Whether another process plays the stored world now.</summary>
    public static bool IsInUse(string worldName) => WorldLock.IsHeld(worldName);

    /// <summary>
    /// Why a world name cannot be entered as a new world in the store root given, or null: a world already on
    /// disk keeps its name, whatever it is.
    /// </summary>
    public static string? NewWorldProblem(string storeRoot, string? worldName)
    {
        if (string.IsNullOrEmpty(worldName) || Directory.Exists(storeRoot + Path.DirectorySeparatorChar + worldName)) return null;
        return WorldNames.Problem(worldName) ?? SameButForCase(storeRoot, worldName);
    }

    // On a disk that ignores case the two would be one directory, so one world.
    private static string? SameButForCase(string storeRoot, string worldName)
    {
        try
        {
            foreach (var directory in Directory.EnumerateDirectories(storeRoot))
            {
                var stored = Path.GetFileName(directory);
                if (string.Equals(stored, worldName, StringComparison.OrdinalIgnoreCase)) return $"the world \"{stored}\" differs from it only in case";
            }
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            // No store yet, or one that cannot be listed: entering says what is wrong with it.
        }
        return null;
    }

    private static EntryRefusal StoreRefusal(Exception e) =>
        new("Store not writable", $"the world store {WorldStore.StoreRoot} cannot be written: {(FileInTheWay() ?? StoreWriteState.ReasonOf(e)).TrimEnd('.')}");

    // The system's words for a file where a directory of the store's path belongs are misleading ("could not
    // find a part of the path"); name the file instead.
    private static string? FileInTheWay()
    {
        for (var path = WorldStore.StoreRoot; !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            var (kind, size) = FileKind.Of(path);
            if (kind == PathKind.Directory) return null;
            if (kind != PathKind.Missing) return $"{path} is {FileKind.Describe(kind, size)}, not a directory";
        }
        return null;
    }

    private static EntryRefusal? ChooseSeed(string? worldName, int? given, out int seed, out bool writesSeedFile)
    {
        seed = 0;
        writesSeedFile = false;
        var path = WorldStore.SeedFile(worldName);
        var found = FileKind.Of(path);
        if (found.Kind == PathKind.Missing) return ChooseWithoutSeedFile(worldName, given, path, out seed, out writesSeedFile);
        if (found.Kind != PathKind.RegularFile || found.Size > MaxSeedFileBytes)
            return new("Seed file unreadable", $"the seed file {path} of {Describe(worldName)} holds {FileKind.Describe(found.Kind, found.Size)}, not a seed");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            return new("Seed file unreadable", $"the seed file {path} cannot be read: {e.Message}");
        }
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var stored))
            return new("Seed is not a number", $"the seed file {path} does not hold a whole number");
        if (given != null && given != stored)
            return new("Other seed", $"{Describe(worldName)} has the seed {stored}, not {given}; leave out --seed to play it, or make a new world with --world NAME --seed {given}");
        seed = stored;
        return null;
    }

    private static EntryRefusal? ChooseWithoutSeedFile(string? worldName, int? given, string path, out int seed, out bool writesSeedFile)
    {
        seed = given ?? 0;
        // A named world entered with its seed keeps it from the start, so leaving before its first chunk loses nothing.
        writesSeedFile = worldName != null && given != null;
        if (!HasChunkFiles(worldName)) return null;
        if (given == null || worldName == null)
        {
            var repair = worldName == null
                ? "write its seed into that file, or play a world of its own with --world NAME --seed N"
                : $"if you know its seed, enter it once with --world {worldName} --seed N to write that file";
            return new("Seed file missing", $"{Describe(worldName)} has chunk files but no seed file {path}, so its seed is unknown; {repair}");
        }
        writesSeedFile = true;
        return null;
    }

    // A new world's seed, or the explicit repair of a world whose seed file was lost: the seed given.
    private static void WriteMissingSeedFile(string worldName, int seed, WorldLock taken)
    {
        var repair = HasChunkFiles(worldName);
        try
        {
            WorldStore.WriteSeedFileIfMissing(worldName, seed);
        }
        catch
        {
            taken.Dispose();
            throw;
        }
        if (repair) Log.Write($"The seed file {WorldStore.SeedFile(worldName)} was missing; it now holds the seed {seed} given with --seed.");
    }

    private static bool HasChunkFiles(string? worldName)
    {
        var directory = WorldStore.WorldDirectory(worldName);
        return Directory.Exists(directory) && Directory.EnumerateFiles(directory).Any(f => WorldNames.IsChunkKeyText(Path.GetFileName(f)));
    }

    private static string Describe(string? worldName) =>
        string.IsNullOrEmpty(worldName) ? $"the unnamed world in {WorldStore.StoreRoot}" : $"the world \"{worldName}\"";
}
