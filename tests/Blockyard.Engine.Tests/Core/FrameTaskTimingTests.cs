/*
 * Pins down the order of events inside an engine frame: component hooks, task steps, drawing,
 * destruction and scene loading. Recorder components and the Steps iterator write into one shared
 * journal, and a test compares that journal with the exact expected sequence. Setup runs one frame
 * and clears the journal, so tests built on it start with the recorder already enabled and the
 * frame count at 1. Other tests build their own scene where start-up itself is under test.
 */
using System.Collections;

namespace Blockyard.Engine.Tests;

public sealed class FrameTaskTimingTests
{
    /// <summary>Writes what happens into a shared journal, so tests can read the order of events.</summary>
    private sealed class Recorder : Component
    {
        public List<string> Journal = null!;
        /// <summary>
        /// Tests that leave the label empty get entries with a leading space, such as " frame 1".
        /// </summary>
        public string Label = "";

        // Outside a scene build a component is created inside AddComponent, before its fields are set.
        protected override void OnCreate() => Journal?.Add($"{Label} create");
        /// <summary>
        /// Unlike OnCreate this does not tolerate a null journal, so a test must set Journal before
        /// the step that first enables the component.
        /// </summary>
        protected override void OnFirstEnabled() => Journal.Add($"{Label} first-enabled");
        protected override void OnFrame() => Journal.Add($"{Label} frame {Time.FrameCount}");
        protected override void OnDestroyed() => Journal.Add($"{Label} destroyed");
    }

    /// <summary>
    /// Journals one entry before each wait and one after the last, so n waits give n + 1 entries.
    /// The frame number in an entry is read when the iterator resumes, which shows where in the
    /// frame the engine continued it.
    /// </summary>
    private static IEnumerator Steps(List<string> journal, string name, params FrameWait[] waits)
    {
        for (var i = 0; i < waits.Length; i++)
        {
            journal.Add($"{name} step {i} in frame {Time.FrameCount}");
            yield return waits[i];
        }
        journal.Add($"{name} last step in frame {Time.FrameCount}");
    }

    private static (GameEngine Engine, SceneObject Host, List<string> Journal) Setup(EngineRig rig)
    {
        var engine = rig.Engine;
        var journal = new List<string>();
        var host = new SceneObject("host");
        var recorder = host.AddComponent<Recorder>();
        recorder.Journal = journal;
        // This step runs frame 0 and gets the first-enabled call out of the way. FrameCount then
        // reads 1 between steps, and the next Step runs as frame 1.
        engine.Step();
        journal.Clear();
        return (engine, host, journal);
    }

    [Fact]
    public void FirstStepRunsInsideTheStartingCall()
    {
        using var rig = new EngineRig();
        var (_, host, journal) = Setup(rig);
        var task = host.GetComponent<Recorder>()!.StartTask(Steps(journal, "t", FrameWait.NextFrame));
        // No Step follows StartTask, so the entry can only come from the starting call itself.
        Assert.Equal(["t step 0 in frame 1"], journal);
        Assert.True(task.IsRunning);
    }

    [Fact]
    public void NextFrameResumesAfterThePerFramePassesOfTheNextFrame()
    {
        using var rig = new EngineRig();
        var (engine, host, journal) = Setup(rig);
        host.GetComponent<Recorder>()!.StartTask(Steps(journal, "t", FrameWait.NextFrame));
        engine.Step();
        // The task was started between steps, when the count already read 1, so the next frame to
        // run is also numbered 1. The recorder's entry comes first because the task resumes after
        // the OnFrame pass.
        Assert.Equal(["t step 0 in frame 1", " frame 1", "t last step in frame 1"], journal);
    }

    [Fact]
    public void EndOfFrameResumesInTheSameFrameAfterDrawingAndBeforeTheNextFrame()
    {
        using var rig = new EngineRig();
        var (engine, host, journal) = Setup(rig);
        host.GetComponent<Recorder>()!.StartTask(Steps(journal, "t", FrameWait.EndOfFrame, FrameWait.EndOfFrame));
        engine.Step();
        engine.Step();
        // The second wait begins at the end of frame 1 and is not met by that same frame end; it
        // takes another Step, hence the last entry in frame 2.
        Assert.Equal(
            ["t step 0 in frame 1", " frame 1", "t step 1 in frame 1", " frame 2", "t last step in frame 2"],
            journal);
    }

    [Fact]
    public void EndOfFrameWaitResumesAfterTheFrameIsDrawn()
    {
        var journal = new List<string>();
        // The display shares the journal with the recorder, which puts drawing into the same
        // sequence as hooks and task steps.
        using var rig = new EngineRig(new DrawCounter(journal));
        var engine = rig.Engine;
        var host = new SceneObject("host");
        engine.Step();
        host.AddComponent<Recorder>().Journal = journal;
        // Drops the "draw" entry of frame 0. The next clear drops the first-enabled, frame and
        // draw entries of frame 1, so the task starts in frame 2 with an empty journal.
        journal.Clear();
        engine.Step();
        journal.Clear();
        host.GetComponent<Recorder>()!.StartTask(Steps(journal, "t", FrameWait.EndOfFrame));
        engine.Step();
        Assert.Equal(["t step 0 in frame 2", " frame 2", "draw", "t last step in frame 2"], journal);
    }

    [Fact]
    public void DestroyingTheHostStopsItsTasksAtOnceButTheObjectLivesToTheEndOfTheFrame()
    {
        using var rig = new EngineRig();
        var (engine, host, journal) = Setup(rig);
        var task = host.GetComponent<Recorder>()!.StartTask(Steps(journal, "t", FrameWait.NextFrame, FrameWait.NextFrame));
        // Destroy is called between steps: the task ends at once, while the object still gets its
        // OnFrame in the coming step and is destroyed only after it. The task's second step
        // therefore never appears in the journal.
        host.Destroy();
        Assert.False(task.IsRunning);
        Assert.False(host.IsDestroyed);
        Assert.NotNull(host.GetComponent<Recorder>());
        engine.Step();
        Assert.True(host.IsDestroyed);
        Assert.Equal(["t step 0 in frame 1", " frame 1", " destroyed"], journal);
    }

    [Fact]
    public void ASceneCreatesAllItsComponentsBeforeEnablingAnyAndKeepsMarkedObjects()
    {
        using var rig = new EngineRig();
        var engine = rig.Engine;
        var journal = new List<string>();
        var kept = new SceneObject("kept");
        kept.KeepAcrossSceneLoads();
        var dropped = new SceneObject("dropped");
        // The builder sets journal and label after AddComponent, yet "a create" is expected with
        // its label. This holds only if OnCreate waits until the builder has finished.
        engine.AddScene(new SceneDefinition("A", () =>
        {
            foreach (var label in new[] { "a", "b" })
            {
                var r = new SceneObject(label).AddComponent<Recorder>();
                r.Journal = journal;
                r.Label = label;
            }
        }));
        engine.LoadScene("A");
        engine.Step();
        // Both create entries come before either first-enabled entry, so a component's
        // first-enabled hook can rely on the others in its scene having been created.
        Assert.Equal(["a create", "b create", "a first-enabled", "b first-enabled", "a frame 0", "b frame 0"], journal);
        Assert.False(kept.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        Assert.Equal("A", engine.ActiveSceneName);
    }

    [Fact]
    public void TemplatesCloneAtAPositionAndTagsFindLiveObjects()
    {
        using var rig = new EngineRig();
        var engine = rig.Engine;
        // The action runs on the clone, which is how the clone gets the tag that the lookup below
        // finds.
        var template = new Template("Thing", o => o.Tag = "Thing");
        var clone = SceneObject.Instantiate(template, new System.Numerics.Vector3(16, 0, -32));
        Assert.Equal(new System.Numerics.Vector3(16, 0, -32), clone.Position);
        Assert.Same(clone, SceneObject.FindWithTag("Thing"));
        clone.Destroy();
        // Destruction completes during a step, so the tag is looked up again only after one.
        engine.Step();
        Assert.Null(SceneObject.FindWithTag("Thing"));
    }

    [Fact]
    public void LookingUpComponentsFindsLiveOnesAndAllocatesNothing()
    {
        using var rig = new EngineRig();
        var engine = rig.Engine;
        var first = new SceneObject("first").AddComponent<Starter>();
        var gone = new SceneObject("gone").AddComponent<Starter>();
        var last = new SceneObject("last").AddComponent<Starter>();
        gone.SceneObject.Destroy();
        engine.Step();
        Assert.Equal([first, last], engine.FindComponents<Starter>());

        // The first call is a warm-up, so one-time allocations fall outside the measurement. Only
        // the second call lies between the two readings of this thread's allocation counter.
        var found = CountStarters(engine);
        var before = GC.GetAllocatedBytesForCurrentThread();
        found = CountStarters(engine);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, found);
    }

    /// <summary>
    /// A plain foreach keeps the helper free of allocations of its own; a LINQ count could add an
    /// enumerator object to the measured bytes.
    /// </summary>
    private static int CountStarters(GameEngine engine)
    {
        var n = 0;
        foreach (var _ in engine.FindComponents<Starter>()) n++;
        return n;
    }

    /// <summary>Runs an action when first enabled.</summary>
    private sealed class Starter : Component
    {
        /// <summary>
        /// May be assigned after AddComponent, since the hook runs only in a later step; left null,
        /// the hook does nothing.
        /// </summary>
        public Action? OnStart;

        protected override void OnFirstEnabled() => OnStart?.Invoke();
    }

    public static TheoryData<string> WaysToWakeAnEarlierComponent => ["enable it", "activate its object", "move it from an inactive parent"];

    /// <summary>
    /// The sleeper is created before the waker, so a start pass that walked the components once in
    /// order would already have gone by it when it wakes. The expected journal requires it to
    /// start, and get its OnFrame, in frame 0 all the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToWakeAnEarlierComponent))]
    public void AComponentWokenByAStartCallStartsInTheSamePass(string way)
    {
        using var rig = new EngineRig();
        var engine = rig.Engine;
        var journal = new List<string>();
        var shelf = new SceneObject("shelf");
        var sleeper = new SceneObject("sleeper");
        var recorder = sleeper.AddComponent<Recorder>();
        recorder.Journal = journal;
        recorder.Label = "sleeper";
        switch (way)
        {
            case "enable it": recorder.Enabled = false; break;
            case "activate its object": sleeper.SetActive(false); break;
            default:
                // The sleeper itself stays active here; only its inactive parent holds it back, so
                // detaching it is enough to wake it.
                shelf.SetActive(false);
                sleeper.SetParent(shelf);
                break;
        }
        new SceneObject("waker").AddComponent<Starter>().OnStart = () =>
        {
            journal.Add("waker first-enabled");
            switch (way)
            {
                case "enable it": recorder.Enabled = true; break;
                case "activate its object": sleeper.SetActive(true); break;
                default: sleeper.SetParent(null); break;
            }
        };
        engine.Step();
        Assert.Equal(["waker first-enabled", "sleeper first-enabled", "sleeper frame 0"], journal);
    }

    [Fact]
    public void AComponentAddedByAStartCallStartsInTheSamePassAndEveryOneStartsOnce()
    {
        using var rig = new EngineRig();
        var engine = rig.Engine;
        var journal = new List<string>();
        new SceneObject("maker").AddComponent<Starter>().OnStart = () =>
        {
            var made = new SceneObject("made").AddComponent<Recorder>();
            // AddComponent has already run OnCreate with a null journal, which is why no "made
            // create" entry is expected.
            made.Journal = journal;
            made.Label = "made";
        };
        engine.Step();
        // The second step would journal another first-enabled entry if the component were started
        // again.
        engine.Step();
        Assert.Equal(["made first-enabled", "made frame 0", "made frame 1"], journal);
    }

    /// <summary>
    /// A display that draws nothing and only journals when the engine asks for a frame to be drawn.
    /// </summary>
    private sealed class DrawCounter(List<string> journal) : IDisplay
    {
        public int Width => 640;
        public int Height => 480;
        public bool CloseRequested => false;
        public bool Fullscreen { get; set; }
        public void BeginFrame(InputState input) { }

        public void DrawFrame(GameEngine engine) => journal.Add("draw");

        public void SaveScreenshot(string path) { }
        public void Dispose() { }
    }
}
