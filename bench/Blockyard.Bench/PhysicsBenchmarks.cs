/*
 * Times ray casts, collider replacement and a physics step in one scene that Setup builds and the
 * benchmarks share. Setup generates terrain and gives it colliders, adds a checkerboard chunk high
 * above, prepares 64 rays, then drops pickups and a player and steps the engine until they have
 * settled. The step benchmark relies on that settled state, so Setup throws if it is not reached.
 * The replacement benchmarks assign the mesh a collider already has, which leaves the scene's
 * shape unchanged for the others.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockyard;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Scenes;
using Blockyard.World.Chunks;

/// <summary>The physics on the frame loop: aiming rays, replacing a chunk's collider, and a step with resting pickups.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    private GameEngine engine = null!;
    private Mesh denseMesh = null!;
    private MeshCollider replaced = null!;
    private Mesh surfaceMesh = null!;
    private MeshCollider surface = null!;
    private Vector3[] rayOrigins = null!;
    private Vector3[] rayDirections = null!;
    private int ray;

    [GlobalSetup]
    public void Setup()
    {
        engine = BenchWorld.Start(seed: 0);
        // Nine surface chunks around the start column, meshed like the world's.
        for (var x = -16; x <= 16; x += 16)
        for (var z = -16; z <= 16; z += 16)
        for (var y = 64; y <= 96; y += 16)
        {
            // Three values on each axis give 27 chunks: nine columns, each with chunks at heights
            // 64, 80 and 96.
            Detached(new Vector3(x, y, z)).CMap();
        }
        // Runs after the loop above, so the cells of all 27 chunks exist before the first mesh is
        // made.
        foreach (var c in Chunk.Chuncks.Values.ToList()) AddCollider(c, MeshOf(c));
        surfaceMesh = MeshOf(Chunk.Chuncks[new Vector3(0, 80, 0)]);
        // The centre chunk gets this collider besides the one from the loop; it is kept so the
        // benchmark can reassign its mesh.
        surface = AddCollider(Chunk.Chuncks[new Vector3(0, 80, 0)], surfaceMesh);

        // The densest chunk there is: every other cell solid, every face seen.
        var checkerboard = Detached(new Vector3(0, 320, 0));
        var stone = Block.GetBlock("Stone");
        for (var x = 0; x < Chunk.Width; x++)
        for (var y = 0; y < Chunk.Height; y++)
        for (var z = 0; z < Chunk.Width; z++)
            if ((x + y + z) % 2 == 0) checkerboard.map![x, y, z] = stone;
        denseMesh = MeshOf(checkerboard);
        replaced = AddCollider(checkerboard, denseMesh);

        // Rays as the aim casts them: from eye height above the ground, in many directions.
        var feet = GameScene.StartPosition();
        // A fixed seed gives the same 64 rays on each run, which keeps results comparable.
        var random = new Random(1);
        rayOrigins = new Vector3[64];
        rayDirections = new Vector3[64];
        for (var i = 0; i < 64; i++)
        {
            rayOrigins[i] = feet + new Vector3(random.NextSingle() * 4 - 2, 1.6f, random.NextSingle() * 4 - 2);
            var pitch = -random.NextSingle() * 1.5f;
            var yaw = random.NextSingle() * MathF.Tau;
            // A unit vector from two angles, with pitch between level and 1.5 radians down. At yaw
            // 0, pitch 0 gives (0, 0, 1) and pitch -1.5 about (0, -1, 0.07).
            rayDirections[i] = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        }

        // A hundred pickups come to rest on the ground around the player, who stands there too.
        for (var i = 0; i < 100; i++)
        {
            var o = new SceneObject("DropedIDirt") { Layer = Layers.Pickups, LocalScale = new Vector3(0.3f) };
            // A ten by ten grid, 0.45 apart, dropped from 12 above the feet: i = 37 lands in
            // column 7, row 3, at offsets 0.9 and -0.9.
            o.Position = feet + new Vector3((i % 10 - 5) * 0.45f, 12, (i / 10 - 5) * 0.45f);
            o.AddComponent<BoxCollider>().Center = new Vector3(0.5f);
            o.AddComponent<Rigidbody>();
        }
        var player = new SceneObject("Player") { Layer = Layers.Player };
        var body = player.AddComponent<FirstPersonController>();
        player.Position = feet + new Vector3(0, 1, 0);
        var clock = (ManualClock)engine.Clock;
        for (var i = 0; i < 600; i++)
        {
            // The manual clock stands still unless advanced, so it moves before each step; 600
            // steps make ten simulated seconds.
            clock.Advance(1.0 / 60);
            engine.Step();
        }
        var resting = engine.FindComponents<Rigidbody>().Count(b => b.IsSleeping);
        if (resting != 100 || !body.IsGrounded) throw new InvalidOperationException($"Only {resting} pickups rest; the player stands: {body.IsGrounded}. " + string.Join(" ", engine.FindComponents<Rigidbody>().Where(b => !b.IsSleeping).Select(b => $"{b.SceneObject.Position} {b.Velocity} {b.IsGrounded}")));
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Shutdown();

    [Benchmark]
    public bool RayOfSevenUnits()
    {
        // The mask wraps 63 to 0 and works only because the arrays hold 64 rays, a power of two.
        ray = (ray + 1) & 63;
        return Physics.Raycast(rayOrigins[ray], rayDirections[ray], out _, 7f, Layers.Aim);
    }

    [Benchmark]
    public void ReplaceASurfaceChunkCollider() => surface.SharedMesh = surfaceMesh;

    [Benchmark]
    public void ReplaceTheDensestChunkCollider() => replaced.SharedMesh = denseMesh;

    /// <summary>
    /// Calls the physics alone, not engine.Step, so the rest of the frame stays out of the
    /// measurement.
    /// </summary>
    [Benchmark]
    public void StepWithHundredRestingPickupsAndThePlayer() => engine.Physics.Step(1f / 60f);

    private static Mesh MeshOf(Chunk c)
    {
        // Must come first: it fills the vertex and triangle lists that are copied into the mesh
        // below.
        c.CMesh();
        var mesh = new Mesh();
        mesh.SetVertices(c.MeshVertices.ToList());
        mesh.SetTriangles(c.MeshTriangles.ToList());
        return mesh;
    }

    // Chunks outside the scene, so the frames stepped here leave them alone; their colliders are scene objects.
    private static Chunk Detached(Vector3 key)
    {
        var c = new Chunk { pos = key, map = new Block?[Chunk.Width, Chunk.Height, Chunk.Width] };
        // Entered in the index by hand, since the loop over Chuncks and the look-ups by key in
        // Setup find chunks there.
        Chunk.Chuncks[key] = c;
        return c;
    }

    private static MeshCollider AddCollider(Chunk c, Mesh mesh)
    {
        var collider = new SceneObject("chunk collider") { Position = c.pos }.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        return collider;
    }
}
