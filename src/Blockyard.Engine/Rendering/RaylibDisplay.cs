using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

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

/// <summary>
/// The desktop window: gathers keyboard, mouse and text input, draws the scene from the main camera
/// into a sky with distance fog, then the GUI. A frame is presented when the next one begins, so a
/// screenshot always reads the frame that was drawn last.
/// </summary>
public sealed class RaylibDisplay : IDisplay
{
    public static readonly Color SkyColor = new(0.55f, 0.74f, 0.95f, 1f);

    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int ButtonCount = 3;

    private readonly DisplaySettings settings;
    private readonly RaylibMeshCache meshes = new();
    private readonly DrawList solids = new();
    private readonly DrawList cutouts = new();
    private readonly WorldShader solidShader;
    private readonly WorldShader plantShader;
    private readonly bool[] keysHeld = new bool[RaylibKeyMap.Keys.Length];
    private RlMaterial material;
    private Camera? camera;
    private bool framePending;
    private bool pointerLocked;
    private Vector2 windowPointer = new(float.NaN);
    // The first poll reports the pointer's whole distance from the corner as motion.
    private int framesWithoutMotion = 1;
    private bool disposed;

    public RaylibDisplay(DisplaySettings? settings = null)
    {
        // Only a window already open needs no probe: the first one is asked for before the window library is touched.
        if (!Raylib.IsWindowReady() && DisplayProbe.Problem() is { } problem) throw new InvalidOperationException(problem);
        this.settings = settings ??= new DisplaySettings();
        if (Raylib.IsWindowReady())
        {
            // A window left open by an earlier display of this process.
            Raylib.SetWindowSize(settings.Width, settings.Height);
        }
        else
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            if (settings.VSync) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(settings.Width, settings.Height, "Blockyard");
        }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The game window could not be opened: no display or no OpenGL 3.3 driver was found.");
        // Escape belongs to the game (it frees the pointer), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Textures = new RaylibTextureCache();
        solidShader = new WorldShader(cutOut: false);
        plantShader = new WorldShader(cutOut: true);
        material = Raylib.LoadMaterialDefault();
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

    /// <summary>Meshes held on the GPU right now.</summary>
    public int GpuMeshCount => meshes.Count;

    public void BeginFrame(InputState input)
    {
        Present();
        ReadKeys(input);
        ReadPointer(input);
        for (int c; (c = Raylib.GetCharPressed()) != 0;)
        {
            if (c <= char.MaxValue) input.AddText((char)c);
        }
    }

    public void DrawFrame(GameEngine engine)
    {
        // F11 belongs to the window; read from the frame's input, so scripted presses count too.
        if (engine.Input.WasKeyPressed(Key.F11)) Fullscreen = !Fullscreen;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibColor.From(SkyColor));
        camera = CurrentCamera();
        // Copies are freed in frames without a camera too (the menu), so the last world's meshes go.
        meshes.BeginFrame();
        if (camera != null) DrawWorld(engine, camera);
        meshes.Sweep();
        GuiPainter.Paint(engine, Textures);
        framePending = true;
    }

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

    public unsafe void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The last frame is finished before what it drew with is freed.
        if (framePending) Present();
        meshes.Dispose();
        Textures.Dispose();
        solidShader.Dispose();
        plantShader.Dispose();
        Raylib.MemFree(material.Maps);
        if (settings.LeaveWindowOpen) Raylib.EnableCursor();
        else Raylib.CloseWindow();
    }

    private void Present()
    {
        if (framePending)
        {
            // Swaps the drawn frame to the screen and polls the window's events.
            Raylib.EndDrawing();
            framePending = false;
        }
        else
        {
            Raylib.PollInputEvents();
        }
    }

    private void ReadKeys(InputState input)
    {
        var keys = RaylibKeyMap.Keys;
        for (var i = 0; i < keys.Length; i++)
        {
            var down = Raylib.IsKeyDown(keys[i]);
            if (down == keysHeld[i]) continue;
            keysHeld[i] = down;
            if (down) input.KeyDown((Key)i);
            else input.KeyUp((Key)i);
        }
    }

    private void ReadPointer(InputState input)
    {
        for (var b = 0; b < ButtonCount; b++)
        {
            if (Raylib.IsMouseButtonPressed((MouseButton)b)) input.ButtonDown(b);
            if (Raylib.IsMouseButtonReleased((MouseButton)b)) input.ButtonUp(b);
        }
        // Only real moves are reported, so a position given by a script or test stays until the mouse moves.
        var position = Raylib.GetMousePosition();
        if (position != windowPointer)
        {
            windowPointer = position;
            input.MovePointer(position);
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);

        if (input.PointerLocked != pointerLocked)
        {
            pointerLocked = input.PointerLocked;
            if (pointerLocked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            // Capturing or freeing the pointer moves it, and the window reports that jump a frame later;
            // it is not the player looking around.
            framesWithoutMotion = 2;
        }
        var motion = Raylib.GetMouseDelta();
        if (framesWithoutMotion > 0) framesWithoutMotion--;
        else input.AddPointerMotion(motion);
    }

    private Camera? CurrentCamera()
    {
        if (camera != null && !camera.SceneObject.IsDestroyed && camera.IsActiveAndEnabled
            && camera.SceneObject.Tag == Camera.MainCameraTag)
        {
            return camera;
        }
        return Camera.Main;
    }

    private void DrawWorld(GameEngine engine, Camera view)
    {
        var eye = view.Position;
        var forward = view.Forward;
        var right = new Vector3(MathF.Cos(view.Yaw), 0f, -MathF.Sin(view.Yaw));
        var up = Vector3.Cross(forward, right);
        var aspect = Width / (float)Math.Max(1, Height);
        var fov = view.FieldOfView * MathF.PI / 180f;
        var frustum = new ViewFrustum(eye, forward, right, up, fov, aspect, MathF.Min(view.FogEnd, view.FarPlane));

        Raylib.BeginMode3D(new Camera3D(eye, eye + forward, up, view.FieldOfView, CameraProjection.Perspective));
        // The game's world is left-handed (+x to the right when looking along +z): mirror the picture,
        // which also turns outward faces clockwise on screen.
        var projection = Raymath.MatrixMultiply(
            Raymath.MatrixPerspective(fov, aspect, view.NearPlane, view.FarPlane),
            Raymath.MatrixScale(-1f, 1f, 1f));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, eye + forward, up));
        Rlgl.SetCullFace(CullFront);
        solidShader.SetView(eye, SkyColor, view.FogStart, view.FogEnd);
        plantShader.SetView(eye, SkyColor, view.FogStart, view.FogEnd);

        CollectVisible(engine, frustum, eye);
        // Solid meshes first, then the cut-out plants, so the depth test hides what lies behind the terrain.
        DrawAll(solids);
        DrawAll(cutouts);

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    private void CollectVisible(GameEngine engine, in ViewFrustum frustum, Vector3 eye)
    {
        solids.Clear();
        cutouts.Clear();
        var objects = engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var filter = o.GetComponent<MeshFilter>();
            var renderer = o.GetComponent<MeshRenderer>();
            var mesh = filter?.Mesh;
            var look = renderer?.Material;
            if (mesh == null || look == null || mesh.Released) continue;
            if (!filter!.Enabled || !renderer!.Enabled) continue;
            meshes.Touch(mesh);

            var scale = o.LossyScale;
            var position = o.Position;
            var (min, max) = mesh.Bounds;
            var a = min * scale + position;
            var b = max * scale + position;
            var low = Vector3.Min(a, b);
            var high = Vector3.Max(a, b);
            if (!frustum.MayContain(low, high)) continue;
            if (!meshes.TryGetCurrent(mesh, out var gpu)) continue;
            var item = new DrawItem(gpu, look, position, scale, Vector3.DistanceSquared(Vector3.Clamp(eye, low, high), eye));
            (look.AlphaCutout ? cutouts : solids).Add(item);
        }
    }

    private void DrawAll(DrawList list)
    {
        list.SortNearestFirst();
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            Draw(item.Gpu, item.Look, item.Position, item.Scale);
        }
    }

    private unsafe void Draw(Raylib_cs.Mesh gpu, Material look, Vector3 position, Vector3 scale)
    {
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = Textures.Get(look.MainTexture);
        map->Color = RaylibColor.From(look.Tint);
        material.Shader = (look.AlphaCutout ? plantShader : solidShader).Shader;
        if (look.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
        var transform = Raymath.MatrixMultiply(
            Raymath.MatrixScale(scale.X, scale.Y, scale.Z),
            Raymath.MatrixTranslate(position.X, position.Y, position.Z));
        Raylib.DrawMesh(gpu, material, transform);
    }
}
