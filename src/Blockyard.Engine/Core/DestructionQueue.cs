namespace Blockyard.Engine;

/// <summary>
/// The destruction of scene objects. One destroyed during a frame lives to the end of that frame (its
/// frame tasks stop at once); then it goes with its children, each component told once.
/// </summary>
internal sealed class DestructionQueue(SceneContents contents, ComponentLifecycle lifecycle)
{
    private readonly List<SceneObject> queue = new();

    public void Enqueue(SceneObject o)
    {
        if (o.DestroyQueued || o.IsDestroyed) return;
        MarkQueued(o);
        queue.Add(o);
    }

    /// <summary>Destroys what was queued: at the end of every frame.</summary>
    public void DestroyQueued()
    {
        for (var i = 0; i < queue.Count; i++)
        {
            var o = queue[i];
            if (!o.IsDestroyed) DestroyNow(o);
        }
        if (queue.Count > 0) contents.Compact();
        queue.Clear();
    }

    /// <summary>Destroys every root object now, but those kept across scene loads when they are spared.</summary>
    public void DestroyRoots(bool spareKept)
    {
        foreach (var o in contents.Objects.ToArray())
        {
            if (o.Parent == null && !(spareKept && o.KeptAcrossLoads) && !o.IsDestroyed) DestroyNow(o);
        }
        queue.RemoveAll(static o => o.IsDestroyed);
        contents.Compact();
    }

    private static void MarkQueued(SceneObject o)
    {
        o.DestroyQueued = true;
        foreach (var child in o.Children) MarkQueued(child);
    }

    private void DestroyNow(SceneObject o)
    {
        MarkQueued(o);
        foreach (var child in o.Children.ToArray()) DestroyNow(child);
        foreach (var c in o.Components)
        {
            if (c.Created) lifecycle.Call(c, static x => x.CallDestroyed());
        }
        o.IsDestroyed = true;
        o.Parent?.RemoveChild(o);
    }
}
