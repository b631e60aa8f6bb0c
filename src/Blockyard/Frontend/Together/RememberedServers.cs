using System.Text;
using Blockyard.Settings;
using Blockyard.Settings.Files;
using Blockyard.World.Store;

namespace Blockyard.Frontend.Together;

/// <summary>
/// The servers this player joined, most recent first, kept in "servers.txt" beside the settings file, one
/// address a line. The file is read only when it is a regular file under 1 MB; one that is not, or holds a
/// line that is not an address, is kept aside as the settings file is, and the list starts empty.
/// </summary>
public static class RememberedServers
{
    public const string FileName = "servers.txt";
    public const int MaxKept = 20;
    public const long MaxFileBytes = 1 << 20;

    public static string? FilePath => SettingsFile.Directory == null ? null : Path.Combine(SettingsFile.Directory, FileName);

    /// <summary>The servers, most recent first; <paramref name="message"/> says why a file was not used.</summary>
    public static IReadOnlyList<ServerAddress> Load(out string? message)
    {
        message = null;
        var path = FilePath;
        if (path == null) return [];
        try
        {
            var (kind, size) = FileKind.Of(path);
            if (kind == PathKind.Missing) return [];
            if (kind != PathKind.RegularFile || size >= MaxFileBytes)
                return KeepAside(path, FileKind.Describe(kind, size) + " is not a list of servers", out message);
            var servers = Parse(File.ReadAllLines(path), out var damage);
            return damage == null ? servers : KeepAside(path, damage, out message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"The list of servers {path} cannot be read ({e.Message}).";
            return [];
        }
    }

    /// <summary>Reads the lines of the file; <paramref name="damage"/> names the first line that is not an address.</summary>
    public static IReadOnlyList<ServerAddress> Parse(IReadOnlyList<string> lines, out string? damage)
    {
        var servers = new List<ServerAddress>();
        damage = null;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Trim().Length == 0) continue;
            if (!ServerAddress.TryParse(lines[i], out var address, out var why))
            {
                damage = $"line {i + 1} (\"{lines[i]}\") is not a server address: {why}";
                return [];
            }
            servers.Add(address);
        }
        return servers;
    }

    /// <summary>
    /// Puts a server at the top of the list (once: an earlier entry of it goes, the host compared without
    /// regard to case), keeps at most <see cref="MaxKept"/>, and writes the file. Answers the new list and
    /// a message when the file could not be written.
    /// </summary>
    public static IReadOnlyList<ServerAddress> Remember(IReadOnlyList<ServerAddress> servers, ServerAddress joined, out string? message)
    {
        var list = new List<ServerAddress> { joined };
        foreach (var s in servers)
        {
            if (list.Count < MaxKept && !Same(s, joined)) list.Add(s);
        }
        message = Save(list);
        return list;
    }

    private static bool Same(ServerAddress a, ServerAddress b) => a.Port == b.Port && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase);

    private static string? Save(IReadOnlyList<ServerAddress> servers)
    {
        var path = FilePath;
        if (path == null) return null;
        var text = new StringBuilder();
        foreach (var s in servers) text.Append(s).Append('\n');
        try
        {
            Directory.CreateDirectory(SettingsFile.Directory!);
            DurableFile.Write(path, Encoding.UTF8.GetBytes(text.ToString()));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The list of servers could not be saved to {path}: {e.Message}";
        }
    }

    private static IReadOnlyList<ServerAddress> KeepAside(string path, string damage, out string? message)
    {
        try
        {
            var aside = KeptAside.Move(path);
            message = $"The list of servers {path} is damaged ({damage}); it was kept as {aside}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"The list of servers {path} is damaged ({damage}) and could not be kept aside ({e.Message}).";
        }
        return [];
    }
}
