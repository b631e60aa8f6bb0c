/*
 * Turns a GameSettings into text lines and back, and carries that text to and from disk. Load
 * passes the lines from SmallFile to Parse, which hands each one to Apply; unusable or damaged
 * content is moved aside through KeptAside and fresh defaults are returned. Save goes the other
 * way, through Format and DurableFile. IO and access failures come back as message text, not as
 * exceptions. The directory lives in the current GameRun, so it has to be set before Load or Save
 * can reach a disk.
 */
using System.Globalization;
using System.Text;
using Blockyard.Settings.Files;

namespace Blockyard.Settings;

/// <summary>
/// The settings file, one "name = value" a line, in the game's config directory:
/// $XDG_CONFIG_HOME/Blockyard, else ~/.config/Blockyard, or the directory given with --config-dir.
/// A file that cannot be read as settings is kept aside under a new name and the defaults are used.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.txt";
    private const string KeyPrefix = "key.";

    /// <summary>Where the file is kept; none (the default, as in tests) keeps the settings in memory only.</summary>
    public static string? Directory { get => GameRun.Current.SettingsDirectory; set => GameRun.Current.SettingsDirectory = value; }

    public static string? FilePath => Directory == null ? null : Path.Combine(Directory, FileName);

    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // An empty variable counts as unset. The result is only computed here; nothing is created
        // or assigned to Directory.
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config")
            : xdg;
        return Path.Combine(root, "Blockyard");
    }

    /// <summary>The stored settings, or the defaults with a message saying why the file was not used.</summary>
    public static GameSettings Load(out string? message)
    {
        message = null;
        var path = FilePath;
        // A missing file is no error: defaults, and no message. Something that cannot be examined,
        // such as a loop of links, counts as existing and goes on to be kept aside below.
        if (path == null || !SmallFile.Exists(path)) return new GameSettings();
        List<string> lines;
        try
        {
            lines = SmallFile.ReadLines(path, SmallFile.Cap);
        }
        catch (UnusableFileException e)
        {
            // UnusableFileException is an IOException, so its catch has to stand before the
            // general one.
            message = KeepAside(path, e.Message);
            return new GameSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file stays where it is, since a failed read does not show that its content is
            // bad. A file that vanishes after the Exists check also ends here.
            message = $"The settings file {path} cannot be read ({e.Message}); the usual settings are used.";
            return new GameSettings();
        }
        var settings = Parse(lines, out var damage);
        if (damage == null) return settings;
        message = KeepAside(path, damage);
        // What Parse filled in is dropped whole, because it stopped at the first bad line and may
        // hold a refused value.
        return new GameSettings();
    }

    /// <summary>Writes the settings; a message when they could not be kept.</summary>
    public static string? Save(GameSettings settings)
    {
        var path = FilePath;
        if (path == null) return null;
        try
        {
            // Directory is not null here, because FilePath was not. The full name is needed as the
            // property hides the type.
            System.IO.Directory.CreateDirectory(Directory!);
            DurableFile.Write(path, Encoding.UTF8.GetBytes(Format(settings)));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The settings could not be saved to {path}: {e.Message}";
        }
    }

    public static string Format(GameSettings s)
    {
        var text = new StringBuilder("# Blockyard settings\n");
        // The invariant culture keeps the decimal point: a comma, as in "0,5", would be refused by
        // TryNumber on the next load.
        text.Append(CultureInfo.InvariantCulture, $"fieldOfView = {s.FieldOfView}\n");
        text.Append(CultureInfo.InvariantCulture, $"mouseSensitivity = {s.MouseSensitivity}\n");
        text.Append(CultureInfo.InvariantCulture, $"viewDistance = {s.ViewDistance}\n");
        text.Append(CultureInfo.InvariantCulture, $"verticalReach = {s.VerticalReach}\n");
        text.Append(CultureInfo.InvariantCulture, $"fullscreen = {(s.Fullscreen ? "true" : "false")}\n");
        text.Append(CultureInfo.InvariantCulture, $"volume = {s.Volume}\n");
        text.Append(CultureInfo.InvariantCulture, $"dayMinutes = {s.DayMinutes}\n");
        text.Append($"playerName = {s.PlayerName}\n");
        foreach (var action in KeyBindings.Actions) text.Append($"{KeyPrefix}{Name(action)} = {s.Keys[action]}\n");
        return text.ToString();
    }

    /// <summary>Reads settings; <paramref name="damage"/> names the first line that is not a setting.</summary>
    public static GameSettings Parse(IReadOnlyList<string> lines, out string? damage)
    {
        var s = new GameSettings();
        damage = null;
        // Stops at the first bad line. A setting that no line names keeps its default, and of a
        // repeated one the last counts.
        for (var i = 0; i < lines.Count && damage == null; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var equals = line.IndexOf('=');
            // Above 0 refuses both a line without "=" (-1) and one with no name (0). In "volume =
            // 80" the sign is at 7, giving "volume" and "80".
            var ok = equals > 0 && Apply(s, line[..equals].Trim(), line[(equals + 1)..].Trim());
            if (!ok) damage = $"line {i + 1} (\"{lines[i]}\") is not a setting";
        }
        // Checked only after the last line, since exchanged keys pass through a duplicate:
        // "key.forward = S" clashes with Back's default S until "key.back = W" is read.
        if (damage == null && !s.Keys.AreDistinct()) damage = "one key is bound to two actions";
        return s;
    }

    /// <summary>
    /// Answers false for an unknown name or a refused value. The field may already be overwritten
    /// by then, so the settings must not be used after a false.
    /// </summary>
    private static bool Apply(GameSettings s, string name, string value)
    {
        switch (name)
        {
            case "fieldOfView":
                return TryNumber(value, GameSettings.LeastFieldOfView, GameSettings.GreatestFieldOfView, out s.FieldOfView);
            case "mouseSensitivity":
                return TryNumber(value, GameSettings.LeastSensitivity, GameSettings.GreatestSensitivity, out s.MouseSensitivity);
            case "viewDistance":
                return TryWhole(value, GameSettings.NearestViewDistance, GameSettings.FarthestViewDistance, out s.ViewDistance);
            case "verticalReach":
                // May exceed the view distance; GameSettings.VerticalRange takes the smaller of
                // the two.
                return TryWhole(value, GameSettings.NearestVerticalReach, GameSettings.FarthestViewDistance, out s.VerticalReach);
            case "fullscreen":
                return bool.TryParse(value, out s.Fullscreen);
            case "volume":
                return TryWhole(value, 0, GameSettings.GreatestVolume, out s.Volume);
            case "dayMinutes":
                return TryWhole(value, 0, GameSettings.LongestDayMinutes, out s.DayMinutes);
            case "playerName":
                s.PlayerName = value;
                return PlayerNames.Problem(value) == null;
        }
        if (!name.StartsWith(KeyPrefix, StringComparison.Ordinal)) return false;
        var action = KeyBindings.Actions.FirstOrDefault(a => Name(a) == name[KeyPrefix.Length..]);
        // With no match FirstOrDefault gives Forward, the enum's zero value, so the name is
        // compared again: "key.dance" would otherwise rebind Forward.
        if (Name(action) != name[KeyPrefix.Length..]) return false;
        // Enum.TryParse also takes numbers, so numeric text is refused even where it equals a
        // defined key.
        if (!Enum.TryParse<Key>(value, out var key) || !Enum.IsDefined(key) || !KeyBindings.CanBind(key) || int.TryParse(value, out _)) return false;
        s.Keys.Set(action, key);
        return true;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-1" and "+5" fail; both bounds are allowed values.
    /// </summary>
    private static bool TryWhole(string text, int least, int greatest, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= least && value <= greatest;

    /// <summary>
    /// "NaN" parses but fails both comparisons, so it is refused; "7e1" is read as 70.
    /// </summary>
    private static bool TryNumber(string text, float least, float greatest, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= least && value <= greatest;

    /// <summary>The action's name in the file: its name with a small first letter.</summary>
    public static string Name(GameAction action)
    {
        // Format and Apply both use this, so PlayerList is "key.playerList" in the file. Renaming
        // an enum member makes files with the old name count as damaged.
        var name = action.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>
    /// If the move fails, the file may still be in place and be met again at the next Load.
    /// </summary>
    private static string KeepAside(string path, string damage)
    {
        try
        {
            var aside = KeptAside.Move(path);
            return $"The settings file {path} is damaged ({damage}); it was kept as {aside} and the usual settings are used.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The settings file {path} is damaged ({damage}) and could not be kept aside ({e.Message}); the usual settings are used.";
        }
    }
}
