namespace Blockyard.Engine;

/// <summary>How the desktop window opens.</summary>
public sealed record DisplaySettings
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Wait for the monitor's refresh between frames.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Leave the window open when the display is disposed, for the next display of the same process to
    /// take over: closing the window and opening another in one process is not reliable with every
    /// OpenGL driver, and window tests open one display after another.
    /// </summary>
    public bool LeaveWindowOpen { get; init; }
}
