using Raylib_cs;

namespace Blockyard.Engine;

/// <summary>
/// The desktop window: gathers keyboard, mouse and text input, draws the scene from the main camera
/// into the sky of the engine's light with distance fog, then the GUI. A frame is handed to the driver as soon as
/// it is drawn and presented just before the next one is drawn, so a software renderer rasterises it while the
/// game works out the next frame, and a screenshot always reads the frame that was drawn last.
/// </summary>
public sealed class RaylibDisplay : IDisplay
{
    private readonly DisplaySettings settings;
    private readonly RaylibInputReader input = new();
    private readonly RaylibWorldRenderer world;
    private bool framePending;
    private bool disposed;

    public RaylibDisplay(DisplaySettings? settings = null)
    {
        this.settings = settings ??= new DisplaySettings();
        NativeHeap.KeepLargeBlocks();
        DriverThread.Ask();
        if (Raylib.IsWindowReady())
        {
            // A window left open by an earlier display of this process.
            Raylib.SetWindowSize(settings.Width, settings.Height);
        }
        else
        {
            OpenWindow(settings);
        }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The game window could not be opened: no display or no OpenGL 3.3 driver was found.");
        // Escape belongs to the game (it frees the pointer), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Textures = new RaylibTextureCache();
        world = new RaylibWorldRenderer(Textures);
    }

    /// <summary>GPU textures shared by the world and the GUI.</summary>
    public RaylibTextureCache Textures { get; }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The monitor's refresh rate, or 60 where the system does not tell (a virtual screen).</summary>
    public int RefreshRate
    {
        get
        {
            var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            return rate > 0 ? rate : 60;
        }
    }

    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != Fullscreen) Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Meshes held on the GPU right now, each region's joined meshes counted as one.</summary>
    public int GpuMeshCount => world.GpuMeshCount;

    public FrameDraws LastFrameDraws => world.LastFrameDraws;

    public void BeginFrame(InputState input)
    {
        // Presenting a frame polls the window's events; before the first one they are polled here.
        if (!framePending) Raylib.PollInputEvents();
        this.input.Read(input);
    }

    public void DrawFrame(GameEngine engine)
    {
        // What the world will draw is found while the driver may still be busy with the last frame, which
        // showing it waits for.
        world.Prepare(engine, Width, Height);
        if (framePending) world.ReadDepth();
        Present();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibColor.From(engine.Light.Sky));
        world.Draw(engine);
        GuiPainter.Paint(engine, Textures);
        // The GUI waits in Raylib's batch until it is drawn out.
        Rlgl.DrawRenderBatchActive();
        GpuFlush.Now();
        framePending = true;
    }

    public float TextWidth(string text, float size) => GuiText.Measure(text, size).X;

    public unsafe void SaveScreenshot(string path)
    {
        // 2D drawing (the GUI) waits in Raylib's batch until the frame ends; the picture must include it.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            PngFile.Write(path, image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The last frame is finished before what it drew with is freed.
        Present();
        world.Dispose();
        Textures.Dispose();
        if (settings.LeaveWindowOpen) Raylib.EnableCursor();
        else Raylib.CloseWindow();
    }

    private static void OpenWindow(DisplaySettings settings)
    {
        // The first window is asked for before the window library is touched, and the probe's connection
        // is held until the window has its own.
        using var probe = DisplayProbe.Open();
        if (probe.Problem is { } problem) throw new InvalidOperationException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width, settings.Height, "Blockyard");
    }

    // Swaps the drawn frame to the screen and polls the window's events.
    private void Present()
    {
        if (!framePending) return;
        Raylib.EndDrawing();
        framePending = false;
    }
}
