using System.Collections;
using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// The running engine: the live scene, the frame loop and the services behind the static facades
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="Gui"/>, <see cref="Physics"/>, <see cref="App"/>,
/// <see cref="Audio"/>).
/// Creating one makes it current in the flow that created it, and in the threads and tasks that flow
/// starts afterwards; engines made side by side in other flows (tests) never see each other's scenes.
/// </summary>
public sealed partial class GameEngine
{
    private static readonly AsyncLocal<GameEngine?> current = new();

    private readonly SceneContents contents = new();
    private readonly ComponentLifecycle lifecycle;
    private readonly DestructionQueue destruction;
    private readonly SceneLoader sceneLoader;
    private readonly FrameTaskScheduler tasks;
    private double lastFrameTime;

    public GameEngine(IDisplay? display = null, IClock? clock = null)
    {
        lifecycle = new ComponentLifecycle(this, contents);
        destruction = new DestructionQueue(contents, lifecycle);
        sceneLoader = new SceneLoader(lifecycle, destruction);
        tasks = new FrameTaskScheduler(this);
        Display = display ?? new HeadlessDisplay();
        Clock = clock ?? new StopwatchClock();
        current.Value = this;
        lastFrameTime = Clock.SecondsSinceStart;
    }

    public static GameEngine Current => BackgroundThread.IsMarked
        ? throw new InvalidOperationException("A background thread asked for the current engine; its jobs are handed what they need.")
        : current.Value ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>The engine of the flow of work, on any thread: for the engine's own log, which follows the flow.</summary>
    internal static GameEngine? OfFlow => current.Value;

    public static bool IsRunning => current.Value != null;

    public IDisplay Display { get; }
    public IClock Clock { get; }
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; } = new();
    public GuiState Gui { get; } = new();
    public AppServices App { get; } = new();

    /// <summary>The sounds the game asks for, and where they are heard.</summary>
    public SoundService Sounds { get; } = new();

    /// <summary>The sky, the fog and the light the scene is drawn in.</summary>
    public SceneLight Light { get; } = new();

    /// <summary>Frames completed so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Seconds between the start of the previous frame and this one, at most 0.1.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>When set, a failing callback or frame task step is rethrown instead of logged (tests).</summary>
    public bool RethrowFailures { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>While set, the world stands still: physics is not stepped (menus and the GUI still run).</summary>
    public bool Paused { get; set; }

    public string? ActiveSceneName => sceneLoader.ActiveSceneName;

    public IReadOnlyList<SceneObject> Objects => contents.Objects;

    /// <summary>Raised before the objects of a scene are released: on a scene load and at shutdown.</summary>
    public event Action? SceneUnloading
    {
        add => sceneLoader.Unloading += value;
        remove => sceneLoader.Unloading -= value;
    }

    public void RequestQuit() => QuitRequested = true;

    public void AddScene(SceneDefinition scene) => sceneLoader.Add(scene);

    public IReadOnlyList<SceneDefinition> Scenes => sceneLoader.Scenes;

    /// <summary>Loads a scene by name at the start of the next frame.</summary>
    public void LoadScene(string name) => sceneLoader.Request(name);

    /// <summary>Loads a scene by its index in the scene list at the start of the next frame.</summary>
    public void LoadScene(int index) => sceneLoader.Request(index);

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        var now = Clock.SecondsSinceStart;
        DeltaTime = (float)Math.Clamp(now - lastFrameTime, 0.0, 0.1);
        lastFrameTime = now;

        tasks.BeginFrame();
        Display.BeginFrame(Input);
        Input.BeginFrame();
        sceneLoader.LoadRequested();

        lifecycle.RunStartPass();
        if (!Paused) Physics.Step(DeltaTime);
        lifecycle.RunFramePass();
        tasks.ResumeNextFrame();
        lifecycle.RunStartPass();
        Gui.RunEvents(this);
        Display.DrawFrame(this);
        tasks.ResumeEndOfFrame();
        destruction.DestroyQueued();
        FrameCount++;
    }

    /// <summary>Steps frames until quit is requested, the window closes or <paramref name="maxFrames"/> ran.</summary>
    public void Run(long? maxFrames = null)
    {
        while (!QuitRequested && !Display.CloseRequested && (maxFrames == null || FrameCount < maxFrames))
        {
            Step();
        }
    }

    /// <summary>
    /// Releases the scene (raising <see cref="SceneUnloading"/> first) and the display. The engine stays
    /// current until another is made, so what its game left behind can still be read.
    /// </summary>
    public void Shutdown()
    {
        sceneLoader.UnloadAll();
        Sounds.Close();
        Display.Dispose();
    }

    public SceneObject Instantiate(Template template, Vector3 position)
    {
        var outer = lifecycle.BeginCreationBatch();
        var o = new SceneObject(template.Name) { Position = position };
        template.Build(o);
        lifecycle.EndCreationBatch(outer);
        return o;
    }

    public SceneObject? FindWithTag(string tag) => contents.FindWithTag(tag);

    /// <summary>The top objects holding widgets, in the order they were made.</summary>
    internal IReadOnlyList<SceneObject> WidgetRoots() => contents.WidgetRoots();

    internal IReadOnlyList<MeshRenderer> Renderers => contents.Renderers;

    public ComponentsOf<T> FindComponents<T>() where T : class => contents.Find<T>();

    public void Destroy(SceneObject o) => destruction.Enqueue(o);

    public FrameTask StartTask(SceneObject host, IEnumerator routine) => tasks.Start(host, routine);

    internal void Register(SceneObject o) => contents.Add(o);

    internal void ComponentAdded(Component c) => lifecycle.Added(c);

    internal void RunGuiPass() => lifecycle.RunGuiPass();

    /// <summary>Something may have become active or enabled: the running start pass looks again from the front.</summary>
    internal static void NoteActivation() => current.Value?.lifecycle.NoteActivation();
}
