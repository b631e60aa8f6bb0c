using System.Collections.Immutable;

namespace Blockyard.Settings;

/// <summary>
/// The key of every action. Each key serves one action at most: binding a key that another action holds
/// gives that action the key this one had, so nothing is left doing two things at once.
/// </summary>
public sealed class KeyBindings
{
    private static readonly ImmutableArray<Key> Defaults =
    [
        Key.W, Key.S, Key.A, Key.D, Key.Space, Key.LeftShift, Key.LeftControl, Key.F, Key.E, Key.F3, Key.T, Key.Tab,
    ];

    public static readonly ImmutableArray<GameAction> Actions = [.. Enum.GetValues<GameAction>()];

    private readonly Key[] keys = [.. Defaults];

    public Key this[GameAction action] => keys[(int)action];

    /// <summary>Whether a key can serve an action: Escape pauses and the digits choose hotbar slots.</summary>
    public static bool CanBind(Key key) => key != Key.Escape && key is not (>= Key.Digit1 and <= Key.Digit9);

    /// <summary>Gives the action the key; an action holding it already takes this action's old key.</summary>
    public void Bind(GameAction action, Key key)
    {
        if (!CanBind(key)) throw new ArgumentException($"{key} cannot be bound.", nameof(key));
        var old = keys[(int)action];
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i] == key) keys[i] = old;
        }
        keys[(int)action] = key;
    }

    /// <summary>Whether no key serves two actions.</summary>
    public bool AreDistinct() => keys.Distinct().Count() == keys.Length;

    public MoveKeys MoveKeys => new(this[GameAction.Forward], this[GameAction.Back], this[GameAction.Left],
        this[GameAction.Right], this[GameAction.Jump], this[GameAction.Run], this[GameAction.Sink]);

    public KeyBindings Copy()
    {
        var copy = new KeyBindings();
        keys.CopyTo(copy.keys, 0);
        return copy;
    }

    /// <summary>Sets a key without the swap, for reading a file; <see cref="AreDistinct"/> checks the result.</summary>
    internal void Set(GameAction action, Key key) => keys[(int)action] = key;

    public bool SameAs(KeyBindings other) => keys.AsSpan().SequenceEqual(other.keys);
}
