namespace Blockyard.Engine;

/// <summary>
/// Calls the components' hooks: OnCreate as soon as a component is added, or once the whole scene or
/// template it belongs to is built; OnFirstEnabled in a start pass before its first frame; then OnFrame
/// and OnGui while it is active and enabled. A failing hook is logged, or rethrown for tests.
/// </summary>
internal sealed class ComponentLifecycle(GameEngine engine, SceneContents contents)
{
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> frameSnapshot = new();
    private List<Component>? creationBatch;
    private int activations;

    public void Added(Component c)
    {
        contents.Add(c);
        pendingStart.Add(c);
        if (creationBatch != null) creationBatch.Add(c);
        else Create(c);
    }

    /// <summary>Holds back the creation of components added from now on; answers the batch this one sits in.</summary>
    public List<Component>? BeginCreationBatch()
    {
        var outer = creationBatch;
        creationBatch = new List<Component>();
        return outer;
    }

    /// <summary>Creates the held-back components, or hands them to the enclosing batch.</summary>
    public void EndCreationBatch(List<Component>? outer)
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

    public void RunStartPass()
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
            Call(c, static x => x.CallFirstEnabled());
            if (activations != activationsBefore) i = -1;
        }
        // Started and destroyed ones leave in one sweep, so a frame that starts a thousand chunks stays linear.
        if (anyLeft) pendingStart.RemoveAll(static c => c.Started || c.SceneObject.IsDestroyed);
    }

    /// <summary>Something may have become active or enabled: the running start pass looks again from the front.</summary>
    public void NoteActivation() => activations++;

    public void RunFramePass() => RunStartedHooks(contents.Framed, static x => x.CallFrame());

    public void RunGuiPass() => RunStartedHooks(contents.GuiDrawing, static x => x.CallGui());

    public void Call(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e) when (!engine.RethrowFailures)
        {
            Log.Error($"{c.GetType().Name} on {c.SceneObject.Name} failed: {e}");
        }
    }

    // Over a snapshot, so hooks may add and destroy components as they go.
    private void RunStartedHooks(List<Component> having, Action<Component> hook)
    {
        frameSnapshot.Clear();
        frameSnapshot.AddRange(having);
        foreach (var c in frameSnapshot)
        {
            if (c.Started && c.IsActiveAndEnabled) Call(c, hook);
        }
    }

    private void Create(Component c)
    {
        if (c.Created) return;
        c.Created = true;
        Call(c, static x => x.CallCreate());
    }
}
