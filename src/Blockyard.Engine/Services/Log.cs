namespace Blockyard.Engine;

/// <summary>
/// The engine's log: lines go to standard error and to the listeners (tests, overlays) of the current
/// engine, so threads working for an engine reach its listeners and engines side by side hear only their own.
/// </summary>
public static class Log
{
    public static event Action<string>? LineWritten
    {
        add => Listeners()?.Add(value);
        remove => Listeners()?.Remove(value);
    }

    public static void Write(string line)
    {
        Console.Error.WriteLine(line);
        Listeners()?.Tell(line);
    }

    public static void Error(string line) => Write("error: " + line);

    private static LogListeners? Listeners() => GameEngine.OfFlow?.Part<LogListeners>();

    private sealed class LogListeners
    {
        private readonly object gate = new();
        private Action<string>? listeners;

        public void Add(Action<string>? listener)
        {
            lock (gate) listeners += listener;
        }

        public void Remove(Action<string>? listener)
        {
            lock (gate) listeners -= listener;
        }

        public void Tell(string line) => Volatile.Read(ref listeners)?.Invoke(line);
    }
}
