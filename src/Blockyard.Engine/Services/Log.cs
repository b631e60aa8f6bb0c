namespace Blockyard.Engine;

/// <summary>
/// The engine's log: every line goes to standard error, and to the listeners (tests) of the flow that
/// writes it. A listener belongs to the flow that subscribed and to the threads and tasks it starts
/// afterwards, so tests running side by side each hear their own lines only.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<Action<string>?> listeners = new();
    private static readonly AsyncLocal<bool> quiet = new();

    public static event Action<string>? LineWritten
    {
        add => listeners.Value += value;
        remove => listeners.Value -= value;
    }

    /// <summary>Keeps this flow's lines off standard error; its listeners still hear them.</summary>
    public static bool Quiet
    {
        get => quiet.Value;
        set => quiet.Value = value;
    }

    public static void Write(string line)
    {
        if (!Quiet) Console.Error.WriteLine(line);
        listeners.Value?.Invoke(line);
    }

    public static void Error(string line) => Write("error: " + line);
}
