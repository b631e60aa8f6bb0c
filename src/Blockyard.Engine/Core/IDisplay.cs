namespace Blockyard.Engine;

/// <summary>Where frames go: a desktop window, or nowhere when running headless.</summary>
public interface IDisplay : IDisposable
{
    int Width { get; }
    int Height { get; }

    /// <summary>Frames per second the screen shows; 0 when there is no screen.</summary>
    int RefreshRate => 0;

    /// <summary>What the last frame drew of the world; nothing when there is no screen.</summary>
    FrameDraws LastFrameDraws => default;

    /// <summary>The player asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Whether the window covers the whole screen; a display without a window only keeps the flag.</summary>
    bool Fullscreen { get; set; }

    /// <summary>Reports the input that arrived since the last frame.</summary>
    void BeginFrame(InputState input);

    /// <summary>Draws the scene from the main camera, then the GUI of this frame, and presents it.</summary>
    void DrawFrame(GameEngine engine);

    /// <summary>Width in pixels of text drawn in the GUI's default font at this size.</summary>
    float TextWidth(string text, float size) => TextFit.EstimatedWidth(text, size);

    /// <summary>Writes the last drawn frame as a PNG file.</summary>
    void SaveScreenshot(string path);
}
