using System.Collections;
using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// The running engine: the live scene, the frame loop and the services behind the static facades
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="Gui"/>, <see cref="Physics"/>, <see cref="App"/>).
/// One engine runs at a time; creating one makes it current.
/// </summary>
public sealed partial class GameEngine
{
    // Current for the flow of work that made it: threads and tasks started from that flow see it too, and
    // tests side by side each see their own.
    private static readonly AsyncLocal<GameEngine?> current = new();

    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> frameSnapshot = new();
    private readonly List<SceneDefinition> scenes = new();
    private readonly List<SceneObject> destroyQueue = new();
    private List<FrameTask> waitingNextFrame = new();
    private List<FrameTask> resumingNextFrame = new();
    private List<FrameTask> waitingEndOfFrame = new();
    private List<FrameTask> resumingEndOfFrame = new();
    private List<Component>? creationBatch;
    private int pendingSceneIndex = -1;
    private int activations;
    private double lastFrameTime;

    public GameEngine(IDisplay? display = null, IClock? clock = null)
    {
        Display = display ?? new HeadlessDisplay();
        Clock = clock ?? new StopwatchClock();
        current.Value = this;
        lastFrameTime = Clock.SecondsSinceStart;
    }

    public static GameEngine Current => current.Value ?? throw new InvalidOperationException("No engine is running.");

    public static bool IsRunning => current.Value != null;

    public IDisplay Display { get; }
    public IClock Clock { get; }
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; } = new();
    public GuiState Gui { get; } = new();
    public AppServices App { get; } = new();

    /// <summary>Frames completed so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Seconds between the start of the previous frame and this one, at most 0.1.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>When set, a failing callback or frame task step is rethrown instead of logged (tests).</summary>
    public bool RethrowFailures { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>While set, the world stands still: physics is not stepped (menus and the GUI still run).</summary>
    public bool Paused { get; set; }

    public string? ActiveSceneName { get; private set; }

    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Raised before the objects of a scene are released: on a scene load and at shutdown.</summary>
    public event Action? SceneUnloading;

    public void RequestQuit() => QuitRequested = true;

    public void AddScene(SceneDefinition scene) => scenes.Add(scene);

    public IReadOnlyList<SceneDefinition> Scenes => scenes;

    /// <summary>Loads a scene by name at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        var index = scenes.FindIndex(s => s.Name == name);
        if (index < 0) throw new ArgumentException($"No scene is named \"{name}\".", nameof(name));
        pendingSceneIndex = index;
    }

    /// <summary>Loads a scene by its index in the scene list at the start of the next frame.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= scenes.Count) throw new ArgumentOutOfRangeException(nameof(index), $"No scene has index {index}.");
        pendingSceneIndex = index;
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        var now = Clock.SecondsSinceStart;
        DeltaTime = (float)Math.Clamp(now - lastFrameTime, 0.0, 0.1);
        lastFrameTime = now;

        (resumingNextFrame, waitingNextFrame) = (waitingNextFrame, resumingNextFrame);
        waitingNextFrame.Clear();

        Display.BeginFrame(Input);
        Input.BeginFrame();

        if (pendingSceneIndex >= 0)
        {
            var index = pendingSceneIndex;
            pendingSceneIndex = -1;
            ApplySceneLoad(scenes[index]);
        }

        RunStartPass();
        if (!Paused) Physics.Step(DeltaTime);
        RunFramePass();
        ResumeTasks(resumingNextFrame);
        RunStartPass();
        Gui.RunEvents(this);
        Display.DrawFrame(this);
        (resumingEndOfFrame, waitingEndOfFrame) = (waitingEndOfFrame, resumingEndOfFrame);
        waitingEndOfFrame.Clear();
        ResumeTasks(resumingEndOfFrame);
        DestroyQueued();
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
        SceneUnloading?.Invoke();
        foreach (var o in objects.ToArray())
        {
            if (o.Parent == null && !o.IsDestroyed) DestroyNow(o);
        }
        Compact();
        Display.Dispose();
    }

    internal void Register(SceneObject o) => objects.Add(o);

    internal void ComponentAdded(Component c)
    {
        components.Add(c);
        pendingStart.Add(c);
        if (creationBatch != null) creationBatch.Add(c);
        else Create(c);
    }

    public SceneObject Instantiate(Template template, Vector3 position)
    {
        var batch = BeginCreationBatch();
        var o = new SceneObject(template.Name) { Position = position };
        template.Build(o);
        EndCreationBatch(batch);
        return o;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
        {
            if (o.Tag == tag && !o.IsDestroyed && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    public ComponentsOf<T> FindComponents<T>() where T : class => new(components);

    public void Destroy(SceneObject o)
    {
        if (o.DestroyQueued || o.IsDestroyed) return;
        MarkDestroyQueued(o);
        destroyQueue.Add(o);
    }

    public FrameTask StartTask(SceneObject host, IEnumerator routine)
    {
        var task = new FrameTask(host, routine);
        if (host.DestroyQueued || host.IsDestroyed)
        {
            task.IsRunning = false;
            return task;
        }
        Advance(task);
        return task;
    }

    private void MarkDestroyQueued(SceneObject o)
    {
        o.DestroyQueued = true;
        foreach (var child in o.Children) MarkDestroyQueued(child);
    }

    private List<Component>? BeginCreationBatch()
    {
        var outer = creationBatch;
        creationBatch = new List<Component>();
        return outer;
    }

    private void EndCreationBatch(List<Component>? outer)
    {
        var batch = creationBatch!;
        creationBatch = outer;
        if (outer != null)
        {
            outer.AddRange(batch);
            return;
        }
        foreach (var c in batch) Create(c);
    }

    private void Create(Component c)
    {
        if (c.Created) return;
        c.Created = true;
        Invoke(c, static x => x.CallCreate());
    }

    private void ApplySceneLoad(SceneDefinition scene)
    {
        SceneUnloading?.Invoke();
        foreach (var o in objects.ToArray())
        {
            if (o.Parent == null && !o.KeptAcrossLoads && !o.IsDestroyed) DestroyNow(o);
        }
        destroyQueue.RemoveAll(static o => o.IsDestroyed);
        Compact();
        ActiveSceneName = scene.Name;
        var batch = BeginCreationBatch();
        scene.Build();
        EndCreationBatch(batch);
    }

    private void RunStartPass()
    {
        // Components added during a start call join the end of the list and are reached in this sweep;
        // one enabled by a start call may sit earlier, so an activation sends the sweep back to the front.
        var anyLeft = false;
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.SceneObject.IsDestroyed || c.Started)
            {
                anyLeft = true;
                continue;
            }
            if (!c.IsActiveAndEnabled) continue;
            c.Started = true;
            anyLeft = true;
            var activationsBefore = activations;
            Invoke(c, static x => x.CallFirstEnabled());
            if (activations != activationsBefore) i = -1;
        }
        // Started and destroyed ones leave in one sweep, so a frame that starts a thousand chunks stays linear.
        if (anyLeft) pendingStart.RemoveAll(static c => c.Started || c.SceneObject.IsDestroyed);
    }

    /// <summary>Something may have become active or enabled: the running start pass looks again from the front.</summary>
    internal static void NoteActivation()
    {
        if (current.Value is { } engine) engine.activations++;
    }

    private void RunFramePass()
    {
        frameSnapshot.Clear();
        frameSnapshot.AddRange(components);
        foreach (var c in frameSnapshot)
        {
            if (c.Started && c.IsActiveAndEnabled) Invoke(c, static x => x.CallFrame());
        }
    }

    internal void RunGuiPass()
    {
        frameSnapshot.Clear();
        frameSnapshot.AddRange(components);
        foreach (var c in frameSnapshot)
        {
            if (c.Started && c.IsActiveAndEnabled) Invoke(c, static x => x.CallGui());
        }
    }

    private void ResumeTasks(List<FrameTask> tasks)
    {
        foreach (var t in tasks) Advance(t);
        tasks.Clear();
    }

    private void Advance(FrameTask task)
    {
        if (!task.IsRunning)
        {
            End(task);
            return;
        }
        bool more;
        try
        {
            more = task.Routine.MoveNext();
        }
        catch (Exception e) when (!RethrowFailures)
        {
            Log.Error($"Frame task of {task.Host.Name} failed: {e}");
            more = false;
        }
        if (!more)
        {
            End(task);
            return;
        }
        if (ReferenceEquals(task.Routine.Current, FrameWait.EndOfFrame)) waitingEndOfFrame.Add(task);
        else waitingNextFrame.Add(task);
    }

    // A task stopped midway (its host destroyed, or stopped by hand) still runs its finally blocks, so a
    // flag it holds while waiting is never left set.
    private void End(FrameTask task)
    {
        task.IsRunning = false;
        if (task.Routine is not IDisposable routine) return;
        try
        {
            routine.Dispose();
        }
        catch (Exception e) when (!RethrowFailures)
        {
            Log.Error($"Frame task of {task.Host.Name} failed while stopping: {e}");
        }
    }

    private void Invoke(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e) when (!RethrowFailures)
        {
            Log.Error($"{c.GetType().Name} on {c.SceneObject.Name} failed: {e}");
        }
    }

    private void DestroyQueued()
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            if (!o.IsDestroyed) DestroyNow(o);
        }
        if (destroyQueue.Count > 0) Compact();
        destroyQueue.Clear();
    }

    private void DestroyNow(SceneObject o)
    {
        MarkDestroyQueued(o);
        foreach (var child in o.Children.ToArray()) DestroyNow(child);
        foreach (var c in o.Components)
        {
            if (c.Created) Invoke(c, static x => x.CallDestroyed());
        }
        o.IsDestroyed = true;
        o.Parent?.RemoveChild(o);
    }

    // Destroyed objects leave the live lists in one sweep, so a frame that unloads many chunks stays linear.
    private void Compact()
    {
        objects.RemoveAll(static o => o.IsDestroyed);
        components.RemoveAll(static c => c.SceneObject.IsDestroyed);
    }
}
