namespace Blockyard.Engine;

/// <summary>
/// The objects and components of the running scene, in the order they were made, with the components
/// that have a frame or GUI hook of their own, the widgets' rectangles and the mesh renderers kept apart,
/// so the passes of a frame visit only those and not every object and chunk part.
/// </summary>
internal sealed class SceneContents
{
    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> framed = new();
    private readonly List<Component> guiDrawing = new();
    private readonly List<UiRect> widgets = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<SceneObject> widgetRoots = new();
    private readonly ComponentHookTable hooks = new();
    private long made;

    public IReadOnlyList<SceneObject> Objects => objects;

    public List<Component> Components => components;

    /// <summary>The components with a frame hook of their own, in the order they were added.</summary>
    public List<Component> Framed => framed;

    /// <summary>The components with a GUI hook of their own, in the order they were added.</summary>
    public List<Component> GuiDrawing => guiDrawing;

    /// <summary>The mesh renderers, in the order they were added, so drawing does not walk every object.</summary>
    public List<MeshRenderer> Renderers => renderers;

    /// <summary>
    /// The live top objects that have a widget in them, each once, in the order they were made (the
    /// order a walk of all objects meets them in). The list is reused by the next call.
    /// </summary>
    public IReadOnlyList<SceneObject> WidgetRoots()
    {
        widgetRoots.Clear();
        foreach (var rect in widgets)
        {
            var root = rect.SceneObject;
            while (root.Parent != null) root = root.Parent;
            if (!root.IsDestroyed) widgetRoots.Add(root);
        }
        widgetRoots.Sort(static (a, b) => a.MadeOrder.CompareTo(b.MadeOrder));
        var kept = 0;
        for (var i = 0; i < widgetRoots.Count; i++)
        {
            if (kept == 0 || widgetRoots[kept - 1] != widgetRoots[i]) widgetRoots[kept++] = widgetRoots[i];
        }
        widgetRoots.RemoveRange(kept, widgetRoots.Count - kept);
        return widgetRoots;
    }

    public void Add(SceneObject o)
    {
        o.MadeOrder = made++;
        objects.Add(o);
    }

    public void Add(Component c)
    {
        components.Add(c);
        var own = hooks.Of(c.GetType());
        if ((own & ComponentHooks.Frame) != 0) framed.Add(c);
        if ((own & ComponentHooks.Gui) != 0) guiDrawing.Add(c);
        if (c is UiRect rect) widgets.Add(rect);
        if (c is MeshRenderer renderer) renderers.Add(renderer);
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
        {
            if (o.Tag == tag && !o.IsDestroyed && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    public ComponentsOf<T> Find<T>() where T : class => new(components);

    // Destroyed objects leave the live lists in one sweep, so a frame that unloads many chunks stays linear.
    public void Compact()
    {
        objects.RemoveAll(static o => o.IsDestroyed);
        components.RemoveAll(static c => c.SceneObject.IsDestroyed);
        framed.RemoveAll(static c => c.SceneObject.IsDestroyed);
        guiDrawing.RemoveAll(static c => c.SceneObject.IsDestroyed);
        widgets.RemoveAll(static c => c.SceneObject.IsDestroyed);
        renderers.RemoveAll(static c => c.SceneObject.IsDestroyed);
    }
}
