namespace Blockyard;

/// <summary>Replaces a file so that a crash at any moment leaves the old file or the new one, never a mix.</summary>
public static class DurableFile
{
    public const string TemporarySuffix = ".writing";

    /// <summary>Writes a temporary file beside the file, flushes it to the disk, then renames it into place.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = path + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The leftover has a name the game never reads.
            }
            throw;
        }
    }
}
