using System.Collections;
using System.Numerics;
using Blockyard.Engine;

namespace Blockyard;

/// <summary>
/// A chunk's road from registration to unloading: its cells come from the chunk workers (loaded from its
/// file or generated), it links its neighbours, is meshed by the scheduler once all six have cells, is
/// rebuilt after edits, and leaves once the player is far and its file holds its cells.
/// </summary>
public partial class Chunk
{
    public const string PlantChildName = "Mesh No Collision";

    /// <summary>A ready chunk stays until it is this much farther than the view range, so a player stepping
    /// back and forth over a border does not unload and load the same chunks.</summary>
    public static float UnloadMargin => Width;

    /// <summary>Chunks unloaded in this run.</summary>
    public static int UnloadedCount
    {
        get => GameWorld.Current.UnloadedCount;
        set => GameWorld.Current.UnloadedCount = value;
    }

    private int cellJob;
    private int unloaded;
    private Exception? generationFailure;

    /// <summary>Where this chunk's cells stand with the workers.</summary>
    internal CellJobState CellJob
    {
        get => (CellJobState)Volatile.Read(ref cellJob);
        set => Volatile.Write(ref cellJob, (int)value);
    }

    /// <summary>The chunk left the world; a job for it that has not started is dropped.</summary>
    internal bool IsUnloaded => Volatile.Read(ref unloaded) != 0;

    /// <summary>Has no cells, no job and no failure behind it: the scheduler may queue it.</summary>
    internal bool NeedsCells => !generatedMap && !localWorking && CellJob == CellJobState.None && !IsUnloaded;

    /// <summary>Has cells, is not meshed, and all six linked neighbours have cells: the first meshing may run.</summary>
    internal bool CanMesh => !ready && generatedMap && !localWorking && AllNeighboursHaveCells();

    /// <summary>Registration, before the chunk's first frame: the chunk joins the world index and asks for its cells.</summary>
    protected override void OnFirstEnabled()
    {
        MeshNoColl = new SceneObject(PlantChildName);
        MeshNoColl.SetParent(SceneObject);
        MeshNoColl.LocalPosition = Vector3.Zero;
        pos = SceneObject.Position;
        if (Chuncks.ContainsKey(pos))
        {
            SceneObject.Destroy();
            return;
        }
        Chuncks.Add(pos, this);
        StartFunction();
    }

    protected override void OnFrame()
    {
        if (Player == null || Player.IsDestroyed) Player = SceneObject.FindWithTag("Player");

        if (ShouldUnload()) Unload();

        if (SpawningChunks) return;
        if (AllLinked() || Player == null) return;
        var here = SceneObject.Position;
        var player = Player.Position;
        Link(ref left, here, new Vector3(-Width, 0, 0), player);
        Link(ref right, here, new Vector3(Width, 0, 0), player);
        Link(ref top, here, new Vector3(0, Height, 0), player);
        Link(ref bottom, here, new Vector3(0, -Height, 0), player);
        Link(ref back, here, new Vector3(0, 0, -Width), player);
        Link(ref front, here, new Vector3(0, 0, Width), player);
    }

    /// <summary>
    /// A chunk torn down (unloaded, or with its scene) leaves the world index; a job for it is dropped. It
    /// lets go of its neighbours, so a trail of unloaded chunks linked to each other is not kept alive.
    /// </summary>
    protected override void OnDestroyed()
    {
        Volatile.Write(ref unloaded, 1);
        left = right = back = front = bottom = top = null;
        if (Chuncks.TryGetValue(pos, out var registered) && registered == this) Chuncks.Remove(pos);
        mesh?.Release();
        meshNoColl?.Release();
    }

    /// <summary>Starts the map task: the chunk's cells come from its file or from terrain generation.</summary>
    public void StartFunction() => StartTask(CalculateMap());

    /// <summary>Gives the chunk a finished grid and starts its first meshing at once.</summary>
    public void StartFunction(Block?[,,] map)
    {
        this.map = map;
        StartTask(CalculateMesh());
    }

    /// <summary>
    /// Clones the chunk template at a key, holding back neighbour linking until the next frame. It belongs
    /// to no chunk; host it on an object that outlives chunks, such as the player.
    /// </summary>
    public static IEnumerator SpawnChunk(Vector3 pos)
    {
        SpawningChunks = true;
        try
        {
            SceneObject.Instantiate(GameWorld.Current.ChunkTemplate!, pos);
        }
        catch
        {
            SpawningChunks = false;
            throw;
        }
        yield return FrameWait.NextFrame;
        SpawningChunks = false;
    }

    /// <summary>
    /// The map task: queues the chunk with the workers and waits for its cells. A job dropped because the
    /// chunk left the streamed cube ends the task without cells; the scheduler queues it again if it comes back.
    /// </summary>
    public IEnumerator CalculateMap()
    {
        if (!NeedsCells || !ChunkPipeline.Current.QueueCells(this)) yield break;
        localWorking = true;
        try
        {
            while (CellJob is CellJobState.Queued or CellJobState.Running) yield return FrameWait.NextFrame;
            TakeOverCells();
        }
        finally
        {
            localWorking = false;
        }
    }

    /// <summary>The first meshing: merge the overflow blocks, hand the file to the workers, build and show both meshes.</summary>
    public IEnumerator CalculateMesh()
    {
        localWorking = true;
        try
        {
            if (SweepOverflowBlocks(merge: true))
            {
                NoteCellsChanged();
                QueueWrite();
            }
            RemakeMeshes();
            yield return FrameWait.EndOfFrame;
            ready = true;
        }
        finally
        {
            localWorking = false;
        }
    }

    /// <summary>
    /// The rebuild after an edit; block editing starts it for the edited chunk and for neighbours, hosted
    /// by the edited chunk. It neither merges overflow blocks nor saves.
    /// </summary>
    public IEnumerator RecalculateMesh()
    {
        if (SceneObject.IsDestroyed || map == null) yield break;
        Blockworking = true;
        ready = true;
        // Cleared however the rebuild ends: done, failed, or stopped with the chunk hosting it.
        try
        {
            RemakeMeshes();
            yield return FrameWait.NextFrame;
        }
        finally
        {
            Blockworking = false;
        }
    }

    /// <summary>
    /// Blocks that generation put into this chunk after its first meshing take only air and tall grass, so
    /// ground and placed blocks stay; a refused block is forgotten, in the store and in the pending file.
    /// Changed cells go to the workers to be written and are shown at once, without holding editing back.
    /// Frame loop only.
    /// </summary>
    internal void TakeLateEntries()
    {
        var sweep = SweepOverflowBlocks(SweepKind.LateMerge);
        if (sweep.Removed > 0) ChunkPipeline.Current.QueuePendingWrite(pos);
        if (sweep.Changed)
        {
            NoteCellsChanged();
            RemakeMeshes();
        }
        // Also when nothing changed: the write lets go of entries the file already holds.
        if (sweep.Left > 0) QueueWrite();
    }

    /// <summary>
    /// A worker's job: the cells from the chunk file, or generated (the writers then store the new file). A
    /// failure is handed to the map task instead of ending the worker. The store root exists: the pipeline
    /// made it.
    /// </summary>
    internal CellSource FillCellsFromWorker(ChunkPipeline pipeline)
    {
        try
        {
            map = new Block?[Width, Height, Width];
            // Blocks an earlier run kept for this chunk are in the store before its first meshing can merge.
            pipeline.Pending.Read(pos);
            if (WorldStore.TryLoadChunk(this))
            {
                PrepareBorderTerrain();
                NoteLoadedFromFile();
                CellJob = CellJobState.Arrived;
                return CellSource.File;
            }
            // Which chunks this chunk's trees reached: their entries go to disk before this chunk's file does.
            HashSet<Vector3> reached;
            OverflowStore.StartRecording();
            try
            {
                CMap();
            }
            finally
            {
                reached = OverflowStore.StopRecording();
            }
            // The recording set is the worker's own and serves its next chunk; the first write needs a copy.
            reachedByTrees = new HashSet<Vector3>(reached);
            CellJob = CellJobState.Arrived;
            pipeline.NoteLateEntries(reached, pos);
            return CellSource.Generated;
        }
        catch (Exception e)
        {
            generationFailure = e;
            CellJob = CellJobState.Failed;
            return CellSource.None;
        }
    }

    /// <summary>Cells a worker has filled become the chunk's; a failure is logged. Nothing happens otherwise.</summary>
    internal void TakeOverCells()
    {
        if (CellJob == CellJobState.Arrived)
        {
            CellJob = CellJobState.None;
            generatedMap = true;
            localWorking = false;
        }
        else if (CellJob == CellJobState.Failed && map != null)
        {
            Log.Error($"The cells of chunk {ChunkFileFormat.KeyText(pos)} could not be made: {generationFailure}");
            map = null;
        }
    }

    private bool AllLinked() => IsLive(left) && IsLive(right) && IsLive(front) && IsLive(back) && IsLive(bottom) && IsLive(top);

    private bool AllNeighboursHaveCells() =>
        HasCells(left) && HasCells(right) && HasCells(front) && HasCells(back) && HasCells(bottom) && HasCells(top);

    private static bool IsLive(Chunk? c) => c != null && !c.SceneObject.IsDestroyed;

    private static bool HasCells(Chunk? c) => IsLive(c) && c!.generatedMap;

    private static void Link(ref Chunk? link, Vector3 here, Vector3 step, Vector3 player)
    {
        if (IsLive(link)) return;
        // A link to an unloaded chunk is let go, whether or not another takes its place.
        link = null;
        var candidate = Key(here + step);
        if (Vector3.Distance(candidate, player) <= GameWorld.Current.ViewRange && Chuncks.TryGetValue(candidate, out var found)) link = found;
    }

    private bool ShouldUnload()
    {
        if (Player == null) return false;
        if (ready && Vector3.Distance(SceneObject.Position, Player.Position) > GameWorld.Current.ViewRange + UnloadMargin) return true;
        return GameWorld.Current.Streamed.IsFarOutside(SceneObject.Position);
    }

    // A chunk whose file is behind its cells stays, its write handed to the workers, until the file holds them.
    private void Unload()
    {
        if (generatedMap && !IsSaved)
        {
            QueueWrite();
            return;
        }
        Volatile.Write(ref unloaded, 1);
        if (Chuncks.TryGetValue(SceneObject.Position, out var registered) && registered == this) Chuncks.Remove(SceneObject.Position);
        UnloadedCount++;
        SceneObject.Destroy();
    }

    /// <summary>
    /// Copies this chunk's overflow blocks into its cells (merge), or, once they are in its file, lets the
    /// store forget them, so it does not grow while the player explores. A block that generation put there
    /// since the merge is not in the cell and stays for the chunk's next first meshing. Answers whether the
    /// merge changed a cell.
    /// </summary>
    private bool SweepOverflowBlocks(bool merge) => SweepOverflowBlocks(merge ? SweepKind.Merge : SweepKind.Forget).Changed;

    private OverflowSweep SweepOverflowBlocks(SweepKind kind)
    {
        var sweep = new OverflowSweep(this, kind);
        AdditionalBLocks.WithChunkEntries(pos, sweep, static (entries, sweep) => sweep.Run(entries));
        return sweep;
    }

    private enum SweepKind
    {
        /// <summary>The first meshing: every entry takes its cell.</summary>
        Merge,
        /// <summary>Blocks that came after the cells: they take only air or tall grass; any other block refuses them for good.</summary>
        LateMerge,
        /// <summary>The file holds the cells: entries equal to their cells are done.</summary>
        Forget,
    }

    private sealed class OverflowSweep(Chunk chunk, SweepKind kind)
    {
        public bool Changed { get; private set; }

        /// <summary>Entries that stay in the store after the sweep.</summary>
        public int Left { get; private set; }

        /// <summary>Entries the sweep took out of the store.</summary>
        public int Removed { get; private set; }

        public void Run(Dictionary<Vector3, Block> entries)
        {
            var tallGrass = kind == SweepKind.LateMerge ? Block.GetBlock("TallGrass") : null;
            foreach (var (at, block) in entries)
            {
                var x = (int)(at.X - chunk.pos.X);
                var y = (int)(at.Y - chunk.pos.Y);
                var z = (int)(at.Z - chunk.pos.Z);
                var cell = chunk.ReadCell(x, y, z);
                var same = ReferenceEquals(block, cell);
                var refused = kind == SweepKind.LateMerge && !same && cell != null && !ReferenceEquals(cell, tallGrass);
                var done = kind == SweepKind.Forget && same;
                if (refused || done)
                {
                    entries.Remove(at);
                    Removed++;
                    continue;
                }
                if (!same && kind != SweepKind.Forget)
                {
                    chunk.WriteCell(x, y, z, block);
                    Changed = true;
                }
                Left++;
            }
        }
    }

    private void RemakeMeshes()
    {
        ReplaceMesh(ref mesh);
        ReplaceMesh(ref meshNoColl);
        CMesh();
        Upload();
        ShowSolidMesh();
        SetUpPlantChild();
    }

    private static void ReplaceMesh(ref Mesh? target)
    {
        target?.Release();
        target = new Mesh();
    }

    private void Upload()
    {
        mesh!.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.SetColors(colors);
        mesh.SetUvs(uvs);
        meshNoColl!.SetVertices(noCollVertices);
        meshNoColl.SetTriangles(noCollTriangles);
        meshNoColl.SetColors(noCollColors);
        meshNoColl.RecalculateNormals();
        meshNoColl.SetUvs(noCollUvs);
        GiveBackMeshLists();
    }

    private void ShowSolidMesh()
    {
        var collider = GetComponent<MeshCollider>();
        if (collider != null) collider.SharedMesh = mesh;
        var filter = GetComponent<MeshFilter>();
        if (filter != null) filter.Mesh = mesh;
    }

    private void SetUpPlantChild()
    {
        var child = MeshNoColl!;
        var renderer = child.GetOrAddComponent<MeshRenderer>();
        var filter = child.GetOrAddComponent<MeshFilter>();
        var collider = child.GetOrAddComponent<MeshCollider>();
        filter.Mesh = meshNoColl;
        collider.SharedMesh = meshNoColl;
        renderer.Material = GameWorld.Current.GrassMat;
        child.Layer = Layers.Plants;
        Layers.SwitchOffCollisions();
    }
}
