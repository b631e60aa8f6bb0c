using System.Collections;

namespace Blockyard.Engine;

/// <summary>A resumable routine advanced by the engine, hosted by a scene object.</summary>
public sealed class FrameTask
{
    internal FrameTask(SceneObject host, IEnumerator routine)
    {
        Host = host;
        Routine = routine;
    }

    public SceneObject Host { get; }
    internal IEnumerator Routine { get; }

    private bool running = true;

    /// <summary>False once the routine has finished, failed, was stopped or its host was destroyed.</summary>
    public bool IsRunning
    {
        get => running && !Host.DestroyQueued && !Host.IsDestroyed;
        internal set => running = value;
    }

    public void Stop() => running = false;
}
