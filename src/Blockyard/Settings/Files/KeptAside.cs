using System.Globalization;

namespace Blockyard.Settings.Files;

/// <summary>
/// A file the game cannot use (a damaged chunk, settings or player file, a FIFO, a directory) is never
/// deleted: it moves aside under a free name beside it, "NAME.damaged" or "NAME-2.damaged" and so on, so
/// nothing the player made is lost.
/// </summary>
public static class KeptAside
{
    public const string Suffix = ".damaged";

    /// <summary>Moves whatever is at the path aside; answers the new path.</summary>
    public static string Move(string path)
    {
        var aside = path + Suffix;
        for (var n = 2; Path.Exists(aside); n++) aside = path + "-" + n.ToString(CultureInfo.InvariantCulture) + Suffix;
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }
}
