namespace Blockyard.World.Streaming.Jobs;

/// <summary>
/// One piece of a world's background work (load a chunk file, generate, read ahead, help a mesh batch,
/// write), made on the frame loop with everything it needs, so it asks no one which world is played.
/// A free thread takes the job that matters most at that moment, as the focus sees it; a job that is no
/// longer wanted is dropped before it starts.
/// </summary>
internal abstract class ChunkJob
{
    /// <summary>Whether the job puts files on disk: writes wait for the disk, so they have threads of their own.</summary>
    public virtual bool WritesToDisk => false;

    /// <summary>Whether the job gives a chunk its cells: the frame loop can wait for those.</summary>
    public virtual bool GivesCells => false;

    /// <summary>The order of work, smallest first, asked when a thread becomes free.</summary>
    public abstract double Priority(in StreamingFocus focus);

    /// <summary>Whether the job is no longer wanted (its chunk left the world, or the streamed cube).</summary>
    public virtual bool IsStale(in StreamingFocus focus) => false;

    public abstract void Run();

    /// <summary>The job will not run: it was stale, or the world ends.</summary>
    public virtual void Drop()
    {
    }
}
