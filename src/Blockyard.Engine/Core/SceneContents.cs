namespace Blockyard.Engine;

/// <summary>The objects and components of the running scene, in the order they were made.</summary>
internal sealed class SceneContents
{
    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();

    public IReadOnlyList<SceneObject> Objects => objects;

    public List<Component> Components => components;

    public void Add(SceneObject o) => objects.Add(o);

    public void Add(Component c) => components.Add(c);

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
    }
}
