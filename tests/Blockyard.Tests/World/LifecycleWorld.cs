using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Player;
using Blockyard.Scenes;
using Blockyard.World.Chunks;
using Blockyard.World.Store;
using Blockyard.World.Streaming;

namespace Blockyard.Tests.World;

/// <summary>
/// A temp world with the game's chunk template and a bare player object (no controller, no streaming)
/// that runs the chunk scheduler every frame, as the player's controller does. Unless a test asks for
/// workers, the chunk pipeline has none: queued jobs run when the test says, one by one.
/// </summary>
internal sealed class LifecycleWorld : IDisposable
{
    private readonly TempWorld world = new();
    private readonly int workers;
    private Template template = null!;

    public LifecycleWorld(int workers = 0)
    {
        this.workers = workers;
        Begin();
    }

    public GameEngine Engine => world.Engine;
    public ManualClock Clock => world.Clock;
    public string StoreRoot => world.StoreRoot;
    public SceneObject Player { get; private set; } = null!;

    /// <summary>Quits (the world ends as on quitting) and starts again on the same store, with no chunks.</summary>
    public void Restart()
    {
        world.Restart();
        Begin();
    }

    public string WaitingBlocksFile(Vector3 key) => world.StoreRoot + Path.DirectorySeparatorChar + ChunkFileFormat.KeyText(key) + WorldNames.WaitingBlocksSuffix;

    private void Begin()
    {
        ChunkPipeline.WorkerCountSetting = workers;
        world.Clock.SecondsSinceStart = 2.0;
        PlayerController.GrassMat = new Material("plants");
        template = GameScene.ChunkTemplate(new Material("blocks"));
        Player = new SceneObject("Player") { Tag = GameScene.PlayerTag, Position = new Vector3(8, 8, 8) };
        Player.AddComponent<SchedulerDriver>();
    }

    public string ChunkFile(Vector3 key) => Path.Combine(StoreRoot, ChunkFileFormat.KeyText(key));

    /// <summary>Clones the chunk template at a key; it registers in the next frame's start pass.</summary>
    public Chunk Clone(Vector3 key) => Engine.Instantiate(template, key).GetComponent<Chunk>()!;

    /// <summary>A chunk with an empty grid that belongs to no scene object, for writing files.</summary>
    public static Chunk Detached(Vector3 key) => new() { pos = key, map = new Block?[Chunk.Width, Chunk.Height, Chunk.Width] };

    /// <summary>Clones a chunk and gives it cells at once, as if its map task had finished.</summary>
    public Chunk CloneWithCells(Vector3 key, Block? fill = null)
    {
        var chunk = Clone(key);
        chunk.map = new Block?[Chunk.Width, Chunk.Height, Chunk.Width];
        if (fill != null)
        {
            for (var x = 0; x < Chunk.Width; x++)
            for (var y = 0; y < Chunk.Height; y++)
            for (var z = 0; z < Chunk.Width; z++)
                chunk.map[x, y, z] = fill;
        }
        chunk.generatedMap = true;
        return chunk;
    }

    /// <summary>A chunk at the key with cells and its six neighbours with cells.</summary>
    public Chunk CloneWithNeighbours(Vector3 key, Block? fill = null)
    {
        foreach (var step in NeighbourSteps) CloneWithCells(key + step, fill);
        return CloneWithCells(key, fill);
    }

    public static readonly Vector3[] NeighbourSteps =
    [
        new(-16, 0, 0), new(16, 0, 0), new(0, -16, 0), new(0, 16, 0), new(0, 0, -16), new(0, 0, 16),
    ];

    public void Step(double seconds = 0.02) => world.Step(seconds);

    /// <summary>Runs every queued job as a free worker would take them; answers how many ran.</summary>
    public int RunJobs()
    {
        var ran = 0;
        while (ChunkPipeline.Current.RunNextJob()) ran++;
        return ran;
    }

    public void StepUntil(Func<bool> done, int maxFrames = 2000) =>
        WorkerPause.StepUntil(() => Step(), done, maxFrames, "the world did not get there in time");

    public void Dispose() => world.Dispose();
}

/// <summary>Runs the chunk scheduler every frame toward the player, with no streamed cube to leave.</summary>
internal sealed class SchedulerDriver : Component
{
    private readonly ChunkScheduler scheduler = new();

    protected override void OnFrame()
    {
        var p = SceneObject.Position;
        scheduler.RunFrame(new StreamingFocus(Chunk.Key(p), p, p, p, HasCube: false));
    }
}
