namespace Blockyard.Engine;

/// <summary>The keys a first-person controller walks, runs and jumps with.</summary>
public sealed record MoveKeys(Key Forward, Key Back, Key Left, Key Right, Key Jump, Key Run)
{
    /// <summary>W A S D, space to jump and left shift to run.</summary>
    public static readonly MoveKeys Usual = new(Key.W, Key.S, Key.A, Key.D, Key.Space, Key.LeftShift);
}
