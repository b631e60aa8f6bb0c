namespace Blockyard.Engine;

/// <summary>The engine's log: lines go to standard error and to any listener (tests, overlays).</summary>
public static class Log
{
    public static event Action<string>? LineWritten;

    public static bool Quiet { get; set; }

    public static void Write(string line)
    {
        if (!Quiet) Console.Error.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    public static void Error(string line) => Write("error: " + line);
}
