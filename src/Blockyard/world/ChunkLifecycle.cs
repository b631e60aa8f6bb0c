using System.Collections;
using System.Numerics;
using Blockyard.Engine;

namespace Blockyard;

/// <summary>
/// A chunk's road from registration to unloading: loading or generating its cells (one chunk at a time,
/// generation on the single background thread), linking its neighbours, meshing, rebuilding and saving.
/// </summary>
public partial class Chunk
{
    public const string PlantChildName = "Mesh No Collision";
    public const int PlantLayer = 11;
    // Nothing on this layer is stopped by plants.
    private const int PassesThroughPlantsLayer = 8;
    private const float RegistrationStartSeconds = 1f;

    /// <summary>Chunks unloaded in this run.</summary>
    public static int UnloadedCount;

    /// <summary>Generation threads started in this run.</summary>
    public static int GenerationThreadsStarted;

    private static GameEngine? teardownHookedTo;

    // The thread generating this chunk's cells, from its start until the map task has taken them over.
    private Thread? generationThread;
    private Exception? generationFailure;

    /// <summary>Registration, before the chunk's first frame.</summary>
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
        if (Time.SinceStartup < RegistrationStartSeconds) StartFunction();
    }

    protected override void OnFrame()
    {
        if (!ready && generatedMap && AllNeighboursHaveCells()) StartTask(CalculateMesh());

        if (Player == null || Player.IsDestroyed) Player = SceneObject.FindWithTag("Player");

        if (ShouldUnload()) Unload();

        if (SpawningChunks || Time.SinceStartup < RegistrationStartSeconds) return;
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

    /// <summary>A chunk torn down with its scene leaves the world index and holds back no loading.</summary>
    protected override void OnDestroyed()
    {
        if (Chuncks.TryGetValue(pos, out var registered) && registered == this) Chuncks.Remove(pos);
        if (localWorking) working = false;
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
            SceneObject.Instantiate(PlayerController.ChunkTemplate!, pos);
        }
        catch
        {
            SpawningChunks = false;
            throw;
        }
        yield return FrameWait.NextFrame;
        SpawningChunks = false;
    }

    /// <summary>The map task: one chunk at a time loads its file or has its terrain generated.</summary>
    public IEnumerator CalculateMap()
    {
        while (working || localWorking) yield return FrameWait.NextFrame;

        bool fileExists;
        try
        {
            WorldStore.EnsureStoreRoot();
            if (tmap != null && tmap.IsAlive) yield break;
            fileExists = WorldStore.ChunkFileExists(this);
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            WorldStore.ReportWriteFailure("open the world store", e);
            yield break;
        }
        SetLoading(true);
        map = new Block?[Width, Height, Width];

        if (fileExists && WorldStore.TryLoadChunk(this))
        {
            PrepareBorderTerrain();
            generatedMap = true;
            yield return FrameWait.NextFrame;
            SetLoading(false);
            yield break;
        }

        while (tmap != null && tmap.IsAlive) yield return FrameWait.NextFrame;
        StartGenerationThread();
        while (generationThread!.IsAlive) yield return FrameWait.NextFrame;
        if (!TakeOverGeneratedCells())
        {
            SetLoading(false);
            yield break;
        }
        try
        {
            WorldStore.StoreGeneratedChunk(this);
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            WorldStore.ReportWriteFailure("save the new chunk " + ChunkFileFormat.KeyText(pos), e);
        }
        generatedMap = true;
        yield return FrameWait.NextFrame;
        SetLoading(false);
    }

    /// <summary>The first meshing: merge the overflow blocks, save, build and show both meshes.</summary>
    public IEnumerator CalculateMesh()
    {
        SweepOverflowBlocks(merge: true);
        // Until the file holds them, the merged blocks stay in the store for the chunk's next first meshing.
        if (TrySave()) SweepOverflowBlocks(merge: false);
        SetLoading(true);
        try
        {
            ReplaceMesh(ref mesh);
            ReplaceMesh(ref meshNoColl);
            CMesh();
            Upload();
            ShowSolidMesh();
            SetUpPlantChild();
        }
        catch
        {
            SetLoading(false);
            throw;
        }
        yield return FrameWait.EndOfFrame;
        ready = true;
        SetLoading(false);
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
            ReplaceMesh(ref mesh);
            CMesh();
            ReplaceMesh(ref meshNoColl);
            Upload();
            SetUpPlantChild();
            ShowSolidMesh();
            yield return FrameWait.NextFrame;
        }
        finally
        {
            Blockworking = false;
        }
    }

    /// <summary>Waits for a running generation thread; the world is torn down only after it ended.</summary>
    public static void JoinGenerationThread()
    {
        tmap?.Join();
    }

    // This chunk takes up or gives back the one loading slot of the world.
    private void SetLoading(bool loading)
    {
        working = loading;
        localWorking = loading;
    }

    private bool AllLinked() => IsLive(left) && IsLive(right) && IsLive(front) && IsLive(back) && IsLive(bottom) && IsLive(top);

    private bool AllNeighboursHaveCells() =>
        HasCells(left) && HasCells(right) && HasCells(front) && HasCells(back) && HasCells(bottom) && HasCells(top);

    private static bool IsLive(Chunk? c) => c != null && !c.SceneObject.IsDestroyed;

    private static bool HasCells(Chunk? c) => IsLive(c) && c!.generatedMap;

    private static void Link(ref Chunk? link, Vector3 here, Vector3 step, Vector3 player)
    {
        if (IsLive(link)) return;
        var candidate = Key(here + step);
        if (Vector3.Distance(candidate, player) <= PlayerController.viewRange && Chuncks.TryGetValue(candidate, out var found)) link = found;
    }

    private bool ShouldUnload()
    {
        // The thread filling this chunk's grid must end before the chunk may go.
        if (generationThread != null) return false;
        if (Player == null) return false;
        if (ready && Vector3.Distance(SceneObject.Position, Player.Position) > PlayerController.viewRange) return true;
        return PlayerController.IsFarOutsideStreamedCube(SceneObject.Position);
    }

    private void Unload()
    {
        if (generatedMap) TrySave();
        if (Chuncks.TryGetValue(SceneObject.Position, out var registered) && registered == this) Chuncks.Remove(SceneObject.Position);
        // Cleared once: by the end of the frame another chunk may have taken up the loading.
        if (localWorking) SetLoading(false);
        UnloadedCount++;
        SceneObject.Destroy();
    }

    private void StartGenerationThread()
    {
        HookTeardown();
        generationFailure = null;
        var thread = new Thread(GenerateCells) { IsBackground = true, Name = "Terrain generation" };
        generationThread = thread;
        tmap = thread;
        GenerationThreadsStarted++;
        thread.Start();
    }

    // The thread's body: a failure is handed to the map task instead of ending the process.
    private void GenerateCells()
    {
        try
        {
            CMap();
        }
        catch (Exception e)
        {
            generationFailure = e;
        }
    }

    private bool TakeOverGeneratedCells()
    {
        var thread = generationThread!;
        thread.Join();
        if (tmap == thread) tmap = null;
        generationThread = null;
        if (generationFailure == null) return true;
        Log.Error($"Terrain generation of chunk {ChunkFileFormat.KeyText(pos)} failed: {generationFailure}");
        map = null;
        return false;
    }

    private static void HookTeardown()
    {
        var engine = GameEngine.Current;
        if (teardownHookedTo == engine) return;
        teardownHookedTo = engine;
        engine.SceneUnloading += JoinGenerationThread;
    }

    /// <summary>
    /// Copies this chunk's overflow blocks into its cells (merge), or, once they are in its file, lets the
    /// store forget them, so it does not grow while the player explores. A block that generation put there
    /// since the merge is not in the cell and stays for the chunk's next first meshing.
    /// </summary>
    private void SweepOverflowBlocks(bool merge)
    {
        AdditionalBLocks.WithLock(entries =>
        {
            if (entries.Count == 0) return;
            for (var x = 0; x < Width; x++)
            {
                for (var y = 0; y < Height; y++)
                {
                    for (var z = 0; z < Width; z++)
                    {
                        var at = pos + new Vector3(x, y, z);
                        if (!entries.TryGetValue(at, out var block)) continue;
                        if (merge) WriteCell(x, y, z, block);
                        else if (ReferenceEquals(block, ReadCell(x, y, z))) entries.Remove(at);
                    }
                }
            }
        });
    }

    // A failed save keeps the cells in memory; the next save of the chunk tries again.
    private bool TrySave()
    {
        try
        {
            SaveToFile(this);
            return true;
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            WorldStore.ReportWriteFailure("save chunk " + ChunkFileFormat.KeyText(pos), e);
            return false;
        }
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
        renderer.Material = PlayerController.GrassMat;
        child.Layer = PlantLayer;
        Physics.IgnoreLayerCollision(PassesThroughPlantsLayer, PlantLayer);
    }
}
