using Blockyard.Settings.Files;

namespace Blockyard.World.Store;

/// <summary>
/// The temporary files of writes a killed process left in a world's directory: none of them is a file of the
/// world (the file it was to replace is still whole), and one may be a link a copied world carried. They go
/// when the world is entered, once its lock is held, so no running write of another process loses its file.
/// </summary>
public static class UnfinishedWrites
{
    /// <summary>Removes them (never a directory, which may be a world of that name); answers how many went.</summary>
    public static int RemoveIn(string? worldName)
    {
        var directory = WorldStore.WorldDirectory(worldName);
        var removed = 0;
        try
        {
            foreach (var path in Directory.EnumerateFileSystemEntries(directory, "*" + DurableFile.WritingSuffix))
            {
                if (FileKind.OfEntry(path).Kind == PathKind.Directory) continue;
                File.Delete(path);
                removed++;
            }
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            Log.Error($"The unfinished writes an earlier run left in {directory} could not all be removed: {e.Message}");
        }
        if (removed > 0) Log.Write($"Removed {removed} unfinished writes (\"{DurableFile.WritingSuffix}\" files) an earlier run left in {directory}.");
        return removed;
    }
}
