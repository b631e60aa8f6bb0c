using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// An object of the running scene: a name, a tag, a physics layer, an active flag, a parent with
/// children, a position and a scale (objects never rotate), and the components attached to it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new(4);
    private readonly List<SceneObject> children = new();
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private bool activeSelf = true;

    /// <summary>Creates an object in the running scene.</summary>
    public SceneObject(string name)
    {
        Name = name;
        GameEngine.Current.Register(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }
    internal bool KeptAcrossLoads { get; set; }

    /// <summary>Where the object stands among those made in this run: later ones have larger numbers.</summary>
    internal long MadeOrder { get; set; }

    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
            {
                if (!o.activeSelf) return false;
            }
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (active && !activeSelf) GameEngine.NoteActivation();
        activeSelf = active;
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>Scale in the world: this object's scale times those of its parents.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    /// <summary>World position: the parent's position plus the local position scaled by the parent.</summary>
    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.Position + Parent.LossyScale * localPosition;
        set => localPosition = Parent == null ? value : (value - Parent.Position) / Parent.LossyScale;
    }

    /// <summary>Moves this object under a new parent (none: a root), keeping its world position.</summary>
    public void SetParent(SceneObject? parent)
    {
        var world = Position;
        var wasActive = ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Position = world;
        // Leaving an inactive parent can make this object active.
        if (!wasActive && ActiveInHierarchy) GameEngine.NoteActivation();
    }

    internal void RemoveChild(SceneObject child) => children.Remove(child);

    /// <summary>The first mesh filter and renderer added, kept apart: the window looks them up for every object each frame.</summary>
    internal MeshFilter? Filter { get; private set; }
    internal MeshRenderer? Renderer { get; private set; }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        component.SceneObject = this;
        components.Add(component);
        if (component is MeshFilter filter) Filter ??= filter;
        if (component is MeshRenderer renderer) Renderer ??= renderer;
        GameEngine.Current.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t) return t;
        }
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>Destroys this object and its children at the end of the frame; its frame tasks stop now.</summary>
    public void Destroy() => GameEngine.Current.Destroy(this);

    /// <summary>Keeps this object when another scene is loaded.</summary>
    public void KeepAcrossSceneLoads() => KeptAcrossLoads = true;

    public static SceneObject Instantiate(Template template, Vector3 position) => GameEngine.Current.Instantiate(template, position);

    public static SceneObject? FindWithTag(string tag) => GameEngine.Current.FindWithTag(tag);

    public override string ToString() => Name;
}
