using System.Collections;

namespace Blockyard.Engine;

/// <summary>
/// Advances frame tasks. A task waiting for the next frame resumes after that frame's frame pass; one
/// waiting for the end of the frame resumes after the frame is drawn. A task that waits again while its
/// list resumes waits for the next turn.
/// </summary>
internal sealed class FrameTaskScheduler(GameEngine engine)
{
    private List<FrameTask> waitingNextFrame = new();
    private List<FrameTask> resumingNextFrame = new();
    private List<FrameTask> waitingEndOfFrame = new();
    private List<FrameTask> resumingEndOfFrame = new();

    /// <summary>Starts a task; its first step runs inside this call.</summary>
    public FrameTask Start(SceneObject host, IEnumerator routine)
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

    /// <summary>At the start of a frame: the tasks waiting for it are set aside for <see cref="ResumeNextFrame"/>.</summary>
    public void BeginFrame()
    {
        (resumingNextFrame, waitingNextFrame) = (waitingNextFrame, resumingNextFrame);
        waitingNextFrame.Clear();
    }

    public void ResumeNextFrame() => Resume(resumingNextFrame);

    public void ResumeEndOfFrame()
    {
        (resumingEndOfFrame, waitingEndOfFrame) = (waitingEndOfFrame, resumingEndOfFrame);
        waitingEndOfFrame.Clear();
        Resume(resumingEndOfFrame);
    }

    private void Resume(List<FrameTask> tasks)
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
        catch (Exception e) when (!engine.RethrowFailures)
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
        catch (Exception e) when (!engine.RethrowFailures)
        {
            Log.Error($"Frame task of {task.Host.Name} failed while stopping: {e}");
        }
    }
}
