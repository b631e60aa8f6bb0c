using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Frontend;
using Blockyard.World.Chunks;
using Blockyard.World.Terrain;
using Blockyard.World;

namespace Blockyard.Tests.World.Terrain;

public class TerrainGenerationTests
{
    private static readonly string[] DecorationNames = ["Log", "Leaves", "Cactus", "TallGrass"];

    public TerrainGenerationTests() => TestGame.Start();

    public static TheoryData<int, float, float, float> GeneratedChunks => new()
    {
        { 0, 0f, 80f, 0f },     // surface
        { 0, -16f, 80f, -32f }, // surface at negative keys
        { 7, 32f, 80f, 48f },   // another seed
        { 0, 0f, 16f, 0f },     // underground
        { 0, 0f, 0f, 0f },      // the layer with y = 0
        { 0, 0f, 160f, 0f },    // sky
        { 0, -16f, -16f, 16f }, // below the world
    };

    [Theory]
    [MemberData(nameof(GeneratedChunks))]
    public void FillMatchesThePlainRuleCellForCell(int seed, float x, float y, float z)
    {
        GameManager.Seed = seed;
        var chunk = TestChunks.Generate(new Vector3(x, y, z));
        var dirt = Block.GetBlock("Dirt");
        var grass = Block.GetBlock("Grass");

        ForEachCell((cx, cy, cz) =>
        {
            var cell = chunk.pos + new Vector3(cx, cy, cz);
            var expected = chunk.GetTheoreticalBlock(cell);
            if (expected == dirt && chunk.GetTheoreticalBlock(cell + Vector3.UnitY) is null) expected = grass;
            Assert.Same(expected, chunk.map![cx, cy, cz]);
        });
    }

    [Theory]
    [InlineData(160f, true)]  // sky
    [InlineData(-48f, true)]  // below the world
    [InlineData(16f, true)]   // underground
    [InlineData(80f, false)]  // surface
    public void ChunksWhollyInTheAirOrInTheGroundShareTheirShell(float y, bool shared)
    {
        var terrain = GameWorld.Current.Terrain;
        var generated = TestChunks.Generate(new Vector3(0, y, 0)).borderTerrain!;
        var beside = ChunkBorderTerrain.Of(terrain, new Vector3(0, y, 0));
        var farther = ChunkBorderTerrain.Of(terrain, new Vector3(64, y, 0));

        Assert.Equal(generated, beside);
        Assert.Equal(shared, ReferenceEquals(generated, beside) && ReferenceEquals(beside, farther));
    }

    [Fact]
    public void SurfaceChunkHoldsEveryKindOfGround()
    {
        var chunk = TestChunks.Generate(new Vector3(0, 80, 0));
        var kinds = Cells(chunk).Select(b => b?.BlockName ?? "air").ToHashSet();

        Assert.Superset(new HashSet<string> { "air", "Stone", "Dirt", "Grass" }, kinds);
        Assert.Subset(new HashSet<string> { "air", "Stone", "Dirt", "Grass", "Sand" }, kinds);
    }

    [Fact]
    public void GroundIsTheSameWhicheverChunkAndOrderGeneratesIt()
    {
        var keys = new[] { new Vector3(0, 80, 0), new Vector3(16, 80, -16) };
        var forward = keys.Select(TestChunks.Generate).ToArray();
        TestGame.Start();
        var backward = keys.Reverse().Select(TestChunks.Generate).Reverse().ToArray();

        for (var i = 0; i < keys.Length; i++) Assert.Equal(Names(forward[i]), Names(backward[i]));
        var probe = new Vector3(20, 90, -9);
        Assert.Equal(forward[1].GetTheoreticalBlock(probe)?.BlockName, backward[0].GetTheoreticalBlock(probe)?.BlockName);
    }

    [Theory]
    [InlineData(0f, 80f, 0f)]
    [InlineData(-16f, 80f, -32f)]
    public void DecorationsGoOnlyToTheWaitingBlocks(float x, float y, float z)
    {
        var chunk = TestChunks.Generate(new Vector3(x, y, z));

        Assert.DoesNotContain(Cells(chunk), b => b is not null && DecorationNames.Contains(b.BlockName));
        Assert.All(Chunk.AdditionalBLocks.Snapshot().Values, b => Assert.Contains(b.BlockName, DecorationNames));
    }

    [Fact]
    public void TallGrassNeverReplacesAnEntry()
    {
        // Mark every position a decoration of this chunk could take, then regenerate many times.
        var key = new Vector3(0, 80, 0);
        var marker = Block.GetBlock("Stone");
        var marked = new List<Vector3>();
        ForEachCell((cx, cy, cz) => marked.Add(key + new Vector3(cx, cy + 1, cz)));
        foreach (var p in marked) Chunk.AdditionalBLocks.Set(p, marker);

        for (var i = 0; i < 20; i++) TestChunks.Create(key).CMap();

        foreach (var p in marked)
        {
            Assert.True(Chunk.AdditionalBLocks.TryGet(p, out var b));
            Assert.NotEqual("TallGrass", b.BlockName);
        }
    }

    [Fact]
    public void TreeHasItsCrownOverThreeOrFourVisibleLogs()
    {
        var chunk = TestChunks.Create(Vector3.Zero);
        var root = new Vector3(5, 90, 5);
        Chunk.AdditionalBLocks.Set(root, Block.GetBlock("TallGrass"));

        chunk.CreateTree(root);

        var entries = Snapshot();
        var logs = entries.Where(e => e.Value.BlockName == "Log").Select(e => e.Key).OrderBy(p => p.Y).ToList();
        var leaves = entries.Where(e => e.Value.BlockName == "Leaves").Select(e => e.Key).ToList();
        Assert.Equal(entries.Count, logs.Count + leaves.Count);
        Assert.InRange(logs.Count, 3, 4);
        Assert.Equal(Enumerable.Range(0, logs.Count).Select(i => root + new Vector3(0, i, 0)), logs);
        Assert.Equal(93, leaves.Count);

        // The crown is centred two cells above the last visible log and holds the trunk's top two cells.
        var centre = root + new Vector3(0, logs.Count + 2, 0);
        Assert.All(leaves, p => Assert.True(Vector3.DistanceSquared(centre, p) <= 8f));
        Assert.Contains(centre - Vector3.UnitY, leaves);
        Assert.Contains(centre - 2 * Vector3.UnitY, leaves);
    }

    [Fact]
    public void LaterDecorationsReplaceEarlierOnes()
    {
        var chunk = TestChunks.Create(Vector3.Zero);
        var first = new Vector3(3, 90, 3);
        chunk.CreateTree(first);
        var leafInTheWay = first + new Vector3(2, 4, 0);
        Assert.Equal("Leaves", Snapshot()[leafInTheWay].BlockName);

        chunk.CreateCactus(leafInTheWay);
        chunk.CreateTree(leafInTheWay + Vector3.UnitY);

        var entries = Snapshot();
        Assert.Equal("Cactus", entries[leafInTheWay].BlockName);
        Assert.Equal("Log", entries[leafInTheWay + Vector3.UnitY].BlockName);
        Assert.Equal("Log", entries[leafInTheWay + 2 * Vector3.UnitY].BlockName);
    }

    [Fact]
    public void CactusIsTwoCellsTall()
    {
        var root = new Vector3(-3, 88, 7);
        TestChunks.Create(Vector3.Zero).CreateCactus(root);

        var entries = Snapshot();
        Assert.Equal([root, root + Vector3.UnitY], entries.Keys.OrderBy(p => p.Y));
        Assert.All(entries.Values, b => Assert.Same(Block.GetBlock("Cactus"), b));
    }

    private static Dictionary<Vector3, Block> Snapshot() => Chunk.AdditionalBLocks.Snapshot();

    private static IEnumerable<string?> Names(Chunk chunk) => Cells(chunk).Select(b => b?.BlockName);

    private static List<Block?> Cells(Chunk chunk)
    {
        var cells = new List<Block?>();
        ForEachCell((x, y, z) => cells.Add(chunk.map![x, y, z]));
        return cells;
    }

    private static void ForEachCell(Action<int, int, int> visit)
    {
        for (var x = 0; x < Chunk.Width; x++)
            for (var y = 0; y < Chunk.Height; y++)
                for (var z = 0; z < Chunk.Width; z++)
                    visit(x, y, z);
    }
}
