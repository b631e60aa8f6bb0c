namespace Blockyard.Engine;

/// <summary>What a frame task step yields to say when it resumes.</summary>
public sealed class FrameWait
{
    /// <summary>Resume in the next frame, after all per-frame passes. Yielding null means the same.</summary>
    public static readonly FrameWait NextFrame = new();

    /// <summary>Resume after the current frame has been drawn.</summary>
    public static readonly FrameWait EndOfFrame = new();

    private FrameWait() { }
}
