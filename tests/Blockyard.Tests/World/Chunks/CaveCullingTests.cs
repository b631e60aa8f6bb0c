using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Frontend;
using Blockyard.World.Chunks;
using Blockyard.World.Meshing;

namespace Blockyard.Tests.World.Chunks;

/// <summary>
/// The cave culling against sight lines: over a generated world with hills and caves, every chunk a ray
/// from the camera enters while it still runs through open cells is shown, for eyes and rays drawn at random;
/// and a camera that stands still sees the chunks change.
/// </summary>
public class CaveCullingTests
{
    private const int Reach = 3;

    [Fact]
    public void NoChunkASightLineReachesThroughOpenCellsIsHidden()
    {
        TestGame.Start();
        GameManager.Seed = 5;
        var centre = new Vector3(0, 64, 0);
        for (var x = -Reach; x <= Reach; x++)
            for (var y = -Reach; y <= Reach; y++)
                for (var z = -Reach; z <= Reach; z++)
                {
                    var c = TestChunks.Generate(centre + new Vector3(x, y, z) * Chunk.Width);
                    c.passages = FacePassages.Of(c.Cells!);
                }
        var culling = new SceneObject("Culling").AddComponent<CaveCulling>();
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FogEnd = 1000f;
        var random = new Random(23);
        var hiddenSomewhere = false;

        for (var trial = 0; trial < 60; trial++)
        {
            var eye = OpenPlace(random, centre);
            camera.SceneObject.Position = eye;
            camera.Yaw = (float)(random.NextDouble() * 2 * Math.PI);
            camera.Pitch = (float)(random.NextDouble() - 0.5) * 2.4f;
            culling.Run(eye, camera.Frustum(16f / 10f));
            hiddenSomewhere |= Chunk.Chuncks.Values.Any(c => !culling.Shows(c));

            for (var ray = 0; ray < 60; ray++)
            {
                // A direction within the view: the forward axis tipped by less than half the field of view.
                var tilt = camera.FieldOfView / 2 * MathF.PI / 180f * 0.9f;
                var direction = Vector3.Normalize(camera.Forward
                    + Vector3.Normalize(new Vector3(Next(random), Next(random), Next(random))) * MathF.Tan(tilt) * (float)random.NextDouble());
                foreach (var c in ChunksAlong(eye, direction))
                {
                    Assert.True(culling.Shows(c), $"chunk {c.pos} is hidden, but the ray from {eye} along {direction} reaches it");
                }
            }
        }
        Assert.True(hiddenSomewhere, "the culling never hid a chunk");
    }

    [Fact]
    public void AWallOpenedWhileTheCameraStandsStillShowsWhatIsBehindIt()
    {
        TestGame.Start();
        var eye = new Vector3(8, 72, 8);
        var wall = TestChunks.Create(new Vector3(0, 64, 16), register: true);
        var behind = TestChunks.Create(new Vector3(0, 64, 32), register: true);
        TestChunks.Create(new Vector3(0, 64, 0), register: true);
        var stone = BlockList.GetBlock("Stone")!;
        for (var x = 0; x < Chunk.Width; x++)
            for (var y = 0; y < Chunk.Height; y++)
                for (var z = 0; z < Chunk.Width; z++)
                    wall.map![x, y, z] = stone;
        wall.passages = FacePassages.Of(wall.Cells!);
        wall.MeshNoColl = new SceneObject(Chunk.PlantChildName);
        var culling = new SceneObject("Culling").AddComponent<CaveCulling>();
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag, Position = eye }.AddComponent<Camera>();
        var view = camera.Frustum(16f / 10f);

        culling.Run(eye, view);
        Assert.True(culling.Shows(wall));
        Assert.False(culling.Shows(behind));

        // An edit empties the wall and remeshes it; the next pass, with the same view, sees through.
        for (var x = 0; x < Chunk.Width; x++)
            for (var y = 0; y < Chunk.Height; y++)
                for (var z = 0; z < Chunk.Width; z++)
                    wall.map![x, y, z] = null;
        ChunkMeshes.Remake(wall);
        culling.Run(eye, view);
        Assert.True(culling.Shows(behind));
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);

    private static Vector3 OpenPlace(Random random, Vector3 centre)
    {
        while (true)
        {
            var p = centre + new Vector3(Next(random), Next(random), Next(random)) * (Reach * Chunk.Width - 2);
            if (IsOpen(Cell(p))) return p;
        }
    }

    // The cube of cell x is drawn from x - 1 to x: a point lies in the cell one higher in x than its floor.
    private static Vector3 Cell(Vector3 p) => new(MathF.Floor(p.X) + 1, MathF.Floor(p.Y), MathF.Floor(p.Z));

    private static bool IsOpen(Vector3 cell)
    {
        var chunk = Chunk.GetChunk(cell);
        if (chunk == null) return false;
        var b = chunk.map![(int)(cell.X - chunk.pos.X), (int)(cell.Y - chunk.pos.Y), (int)(cell.Z - chunk.pos.Z)];
        return b is null || !b.IsCollider;
    }

    /// <summary>The chunks of the cells a ray passes, cell by cell across their faces, up to the first solid cell (its chunk too).</summary>
    private static IEnumerable<Chunk> ChunksAlong(Vector3 eye, Vector3 direction)
    {
        var cell = Cell(eye);
        var origin = eye + Vector3.UnitX;
        var step = new Vector3(MathF.Sign(direction.X), MathF.Sign(direction.Y), MathF.Sign(direction.Z));
        float Next(float p, float c, float d, float s) => d == 0 ? float.PositiveInfinity : ((s > 0 ? c + 1 : c) - p) / d;
        var t = new Vector3(Next(origin.X, cell.X, direction.X, step.X), Next(origin.Y, cell.Y, direction.Y, step.Y), Next(origin.Z, cell.Z, direction.Z, step.Z));
        var delta = new Vector3(MathF.Abs(1 / direction.X), MathF.Abs(1 / direction.Y), MathF.Abs(1 / direction.Z));
        while (true)
        {
            var chunk = Chunk.GetChunk(cell);
            if (chunk == null) yield break;
            yield return chunk;
            if (!IsOpen(cell)) yield break;
            if (t.X <= t.Y && t.X <= t.Z) { cell.X += step.X; t.X += delta.X; }
            else if (t.Y <= t.Z) { cell.Y += step.Y; t.Y += delta.Y; }
            else { cell.Z += step.Z; t.Z += delta.Z; }
        }
    }
}
