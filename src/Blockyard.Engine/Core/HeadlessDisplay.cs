/*
 * GameEngine uses this display when its constructor is given none; fixed sizes and empty frame
 * calls satisfy Step.
 */
namespace Blockyard.Engine;

/// <summary>No window: frames run the same loop and draw nothing.</summary>
public sealed class HeadlessDisplay(int width = 1280, int height = 720) : IDisplay
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>
    /// With no window to close, GameEngine.Run ends only through RequestQuit or its maxFrames
    /// limit.
    /// </summary>
    public bool CloseRequested => false;
    public bool Fullscreen { get; set; }

    public void BeginFrame(InputState input) { }

    public void DrawFrame(GameEngine engine) { }

    public void SaveScreenshot(string path) =>
        throw new InvalidOperationException("Screenshots need a window; this run is headless.");

    public void Dispose() { }
}
