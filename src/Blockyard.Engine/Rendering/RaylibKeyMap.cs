/*
 * Translates between engine keys and Raylib's key codes in both directions. ToRaylib is the single
 * source: when the class is initialised, Build lays it out as an array indexed by engine key, and
 * a dictionary is made for the way back. RaylibInputReader polls held keys through the array and
 * looks up queued presses through TryGetKey.
 */
using System.Collections.Frozen;
using System.Collections.Immutable;
using Raylib_cs;

namespace Blockyard.Engine;

/// <summary>The window's keyboard keys for each engine key.</summary>
internal static class RaylibKeyMap
{
    /// <summary>Indexed by <see cref="Key"/>.</summary>
    public static readonly ImmutableArray<KeyboardKey> Keys = [.. Build()];

    private static readonly FrozenDictionary<int, Key> ByWindowKey =
        Enum.GetValues<Key>().ToFrozenDictionary(k => (int)ToRaylib(k));

    /// <summary>The engine key of a window key code, as Raylib's queue of presses gives it.</summary>
    public static bool TryGetKey(int windowKey, out Key key) => ByWindowKey.TryGetValue(windowKey, out key);

    /// <summary>
    /// The enum's value serves as the index, so the values of Key must run from 0 without gaps; one
    /// beyond the count would fall outside the array.
    /// </summary>
    private static KeyboardKey[] Build()
    {
        var all = Enum.GetValues<Key>();
        var map = new KeyboardKey[all.Length];
        foreach (var key in all) map[(int)key] = ToRaylib(key);
        return map;
    }

    /// <summary>
    /// The ranges work by offset and need both enums to keep the same order: Key.C is 2 past Key.A,
    /// giving KeyboardKey.C. A Key without an arm here throws while the static fields are filled,
    /// making the whole class unusable.
    /// </summary>
    private static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Space => KeyboardKey.Space,
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Delete => KeyboardKey.Delete,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "The window has no such key."),
    };
}
