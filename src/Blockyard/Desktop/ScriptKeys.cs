/*
 * Turns a key word from a play script into a Key, trying the table of names first and then working
 * out letters, digits and function keys by arithmetic on the Key enum, which must therefore keep
 * each of those runs consecutive and in order.
 */
using System.Collections.Frozen;

namespace Blockyard.Desktop;

/// <summary>The key names a play script may use: letters, digits and the named keys, in any case.</summary>
public static class ScriptKeys
{
    /// <summary>
    /// The comparer is given again when freezing because the frozen copy does not inherit it;
    /// without it "Space" would not match.
    /// </summary>
    private static readonly FrozenDictionary<string, Key> Named = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase)
    {
        ["space"] = Key.Space,
        ["escape"] = Key.Escape,
        ["esc"] = Key.Escape,
        ["enter"] = Key.Enter,
        ["tab"] = Key.Tab,
        ["backspace"] = Key.Backspace,
        ["delete"] = Key.Delete,
        ["shift"] = Key.LeftShift,
        ["leftshift"] = Key.LeftShift,
        ["rightshift"] = Key.RightShift,
        ["ctrl"] = Key.LeftControl,
        ["leftctrl"] = Key.LeftControl,
        ["rightctrl"] = Key.RightControl,
        ["left"] = Key.Left,
        ["right"] = Key.Right,
        ["up"] = Key.Up,
        ["down"] = Key.Down,
        ["home"] = Key.Home,
        ["end"] = Key.End,
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    public static bool TryParse(string name, out Key key)
    {
        if (Named.TryGetValue(name, out key)) return true;
        if (name.Length == 1 && char.IsAsciiLetter(name[0]))
        {
            // Upper-casing first gives "c" and "C" the same offset, 2 from Key.A.
            key = Key.A + (char.ToUpperInvariant(name[0]) - 'A');
            return true;
        }
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = Key.Digit0 + (name[0] - '0');
            return true;
        }
        // A lone "f" was already taken as the letter; "f12" gives n = 12, eleven past F1, while
        // "f0" and "f13" fall through.
        if (name.Length is 2 or 3 && (name[0] is 'f' or 'F') && int.TryParse(name.AsSpan(1), out var n) && n is >= 1 and <= 12)
        {
            key = Key.F1 + (n - 1);
            return true;
        }
        // The failed lookup left key at its default, so callers must check the result;
        // InputScript.KeyArg reports an unknown key.
        return false;
    }
}
