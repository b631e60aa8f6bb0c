using Blockyard.World.Chunks;

namespace Blockyard.World.Streaming.Jobs;

/// <summary>
/// A job that gives one chunk its cells, wherever they come from (its file, the terrain, the server): it
/// follows the chunk's place in the focus, is stale once the chunk left, and hands a failure to the chunk's
/// map task instead of ending the worker.
/// </summary>
internal abstract class CellsJob(Chunk target) : ChunkJob
{
    /// <summary>The chunk the cells are for.</summary>
    protected Chunk Target { get; } = target;

    public override bool GivesCells => true;

    public override double Priority(in StreamingFocus focus) => focus.Priority(Target.pos);

    public override bool IsStale(in StreamingFocus focus) => Target.IsUnloaded || focus.IsOutOfRange(Target.pos);

    public override void Drop() => Target.CellJob = CellJobState.None;

    public sealed override void Run()
    {
        Target.CellJob = CellJobState.Running;
        try
        {
            Fill();
        }
        catch (Exception e)
        {
            Target.Fail(e);
        }
    }

    /// <summary>Gives the chunk its cells and marks them arrived, or leaves the chunk waiting for another job.</summary>
    protected abstract void Fill();
}
