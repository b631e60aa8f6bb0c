namespace Blockyard.Engine;

/// <summary>The keys a first-person controller walks, runs, jumps (or, flying, rises) and sinks with.</summary>
public sealed record MoveKeys(Key Forward, Key Back, Key Left, Key Right, Key Jump, Key Run, Key Sink)
{
    /// <summary>W A S D, space to jump or rise, left shift to run and left ctrl to sink.</summary>
    public static readonly MoveKeys Usual = new(Key.W, Key.S, Key.A, Key.D, Key.Space, Key.LeftShift, Key.LeftControl);
}
