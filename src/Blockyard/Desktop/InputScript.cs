using System.Globalization;
using Blockyard.Settings.Files;

namespace Blockyard.Desktop;

/// <summary>A play script that cannot run; the message names the file and line.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>What one script line does.</summary>
public enum ScriptActionKind { Press, Tap, Hold, Click, Scroll, Look, Pointer, Type, Screenshot }

/// <summary>
/// One line of a play script: at frame <see cref="Frame"/>, do this. <see cref="Motion"/> is a look's motion or
/// the pointer's window position; <see cref="Text"/> is what a type action types, or a screenshot's file.
/// </summary>
public sealed record ScriptAction(int Frame, ScriptActionKind Kind, Key Key = default, int Count = 0, Vector2 Motion = default, string? Text = null)
{
    /// <summary>
    /// The last frame this action touches: a held key is let go after it, and a click ends when its button
    /// goes up in the next frame (a button clicks on its release).
    /// </summary>
    public int LastFrame => Kind switch
    {
        ScriptActionKind.Hold => Frame + Count - 1,
        ScriptActionKind.Click => Frame + 1,
        _ => Frame,
    };
}

/// <summary>
/// Scripted input for automated play, one instruction per line: <c>FRAME ACTION [ARGS]</c>. FRAME counts the
/// program's frames from 0, its first frame (the menu's, unless the command line names a world). Blank lines
/// and lines starting with # are skipped.
/// </summary>
public static class InputScript
{
    public static IReadOnlyList<ScriptAction> Load(string path, bool headless)
    {
        List<string> lines;
        try
        {
            lines = SmallFile.ReadLines(path, SmallFile.ScriptCap);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"the script {path} cannot be read: {e.Message}");
        }
        return Parse(lines, Path.GetFileName(path), headless);
    }

    public static IReadOnlyList<ScriptAction> Parse(IReadOnlyList<string> lines, string name, bool headless)
    {
        var actions = new List<ScriptAction>();
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i].Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            try
            {
                var action = ParseLine(text);
                // The frame after the action's last must still be countable.
                if (action.LastFrame == int.MaxValue || action.LastFrame < action.Frame)
                    throw new FormatException($"the action runs past frame {int.MaxValue - 1}, the last a script can name");
                if (headless && action.Kind == ScriptActionKind.Screenshot)
                    throw new FormatException("screenshots need a window; this run is headless");
                actions.Add(action);
            }
            catch (FormatException e)
            {
                throw new InputScriptException($"{name} line {i + 1} (\"{text}\"): {e.Message}");
            }
        }
        // Lines may come in any order; each frame's actions keep the order they were written in.
        return actions.OrderBy(a => a.Frame).ToList();
    }

    private static ScriptAction ParseLine(string text)
    {
        var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 2) throw new FormatException("expected FRAME ACTION [ARGS]");
        var frame = Count(words[0], "the frame", allowZero: true);
        var args = words.AsSpan(2);
        var action = words[1].ToLowerInvariant();
        // The text typed is the rest of the line as written, spaces inside it included.
        if (action == "type") return new ScriptAction(frame, ScriptActionKind.Type, Text: TextAfter(text, 2));
        return action switch
        {
            "press" => new ScriptAction(frame, ScriptActionKind.Press, Key: KeyArg(args, 1)),
            "tap" => new ScriptAction(frame, ScriptActionKind.Tap, Key: KeyArg(args, 1)),
            "hold" => new ScriptAction(frame, ScriptActionKind.Hold, Key: KeyArg(args, 2), Count: Count(Arg(args, 1, 2), "the number of frames", allowZero: false)),
            "click" => new ScriptAction(frame, ScriptActionKind.Click, Count: Button(Single(args))),
            "scroll" => new ScriptAction(frame, ScriptActionKind.Scroll, Count: Steps(Single(args))),
            "look" => new ScriptAction(frame, ScriptActionKind.Look, Motion: new Vector2(Pixels(Arg(args, 0, 2)), Pixels(Arg(args, 1, 2)))),
            "pointer" => new ScriptAction(frame, ScriptActionKind.Pointer, Motion: new Vector2(Coordinate(Arg(args, 0, 2)), Coordinate(Arg(args, 1, 2)))),
            "screenshot" => new ScriptAction(frame, ScriptActionKind.Screenshot, Text: System.IO.Path.GetFullPath(Single(args))),
            var other => throw new FormatException($"unknown action \"{other}\" (press, tap, hold, click, scroll, look, pointer, type or screenshot)"),
        };
    }

    private static string TextAfter(string line, int words)
    {
        var rest = line.AsSpan();
        for (var i = 0; i < words; i++)
        {
            rest = rest.TrimStart();
            var end = rest.IndexOfAny(' ', '\t');
            rest = end < 0 ? ReadOnlySpan<char>.Empty : rest[(end + 1)..];
        }
        return rest.Length > 0 ? rest.ToString() : throw new FormatException("type needs the text to type");
    }

    private static float Coordinate(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0
            ? v
            : throw new FormatException($"pointer takes window coordinates in pixels, not \"{text}\"");

    private static string Single(ReadOnlySpan<string> args) => Arg(args, 0, 1);

    private static string Arg(ReadOnlySpan<string> args, int index, int expected)
    {
        if (args.Length != expected) throw new FormatException($"expected {expected} argument{(expected == 1 ? "" : "s")}, found {args.Length}");
        return args[index];
    }

    private static Key KeyArg(ReadOnlySpan<string> args, int expected)
    {
        var name = Arg(args, 0, expected);
        return ScriptKeys.TryParse(name, out var key) ? key : throw new FormatException($"unknown key \"{name}\"");
    }

    private static int Count(string text, string what, bool allowZero) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && (allowZero || n > 0)
            ? n
            : throw new FormatException($"{what} must be a {(allowZero ? "" : "positive ")}whole number, not \"{text}\"");

    private static int Button(string text) => text switch
    {
        "0" => 0,
        "1" => 1,
        "2" => 2,
        _ => throw new FormatException($"click takes 0 (primary), 1 (secondary) or 2 (middle), not \"{text}\""),
    };

    private static int Steps(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"scroll takes a whole number of steps, not \"{text}\"");

    private static float Pixels(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"look takes pixel distances, not \"{text}\"");
}
