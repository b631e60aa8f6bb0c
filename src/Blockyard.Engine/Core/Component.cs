using System.Collections;

namespace Blockyard.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks in this order:
/// <see cref="OnCreate"/> when the component is created (after the whole scene or template it
/// belongs to is built), <see cref="OnFirstEnabled"/> once before its first frame,
/// <see cref="OnFrame"/> every frame, <see cref="OnGui"/> on every GUI event and
/// <see cref="OnDestroyed"/> when its object is destroyed.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    internal bool Created { get; set; }
    internal bool Started { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (value && !enabled) GameEngine.NoteActivation();
            enabled = value;
        }
    }

    /// <summary>Enabled and on an object that is active with all its parents.</summary>
    public bool IsActiveAndEnabled => enabled && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed;

    protected virtual void OnCreate() { }
    protected virtual void OnFirstEnabled() { }
    protected virtual void OnFrame() { }
    protected virtual void OnGui() { }
    protected virtual void OnDestroyed() { }

    internal void CallCreate() => OnCreate();
    internal void CallFirstEnabled() => OnFirstEnabled();
    internal void CallFrame() => OnFrame();
    internal void CallGui() => OnGui();
    internal void CallDestroyed() => OnDestroyed();

    /// <summary>
    /// Starts a frame task hosted by this component's object. Its first step runs inside this call.
    /// </summary>
    public FrameTask StartTask(IEnumerator routine) => GameEngine.Current.StartTask(SceneObject, routine);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
}
