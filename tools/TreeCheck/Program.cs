using System.Globalization;
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.World.Cells;
using Blockyard.World.Chunks;
using Blockyard.World.Store;
using Blockyard.World.Terrain;

// Reads a world's chunk files back and finds its trees (a log column on the ground topped by leaves); counts
// the leaves missing from each crown against the shape tree growing makes, and the blocks the waiting blocks files
// keep. Usage: TreeCheck WORLD_DIRECTORY X Z [RADIUS]: trees whose trunk stands within RADIUS (default 40) of
// (X, Z), measured across the ground.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: TreeCheck WORLD_DIRECTORY X Z [RADIUS]");
    return 2;
}
var directory = args[0];
var centre = new Vector2(float.Parse(args[1], CultureInfo.InvariantCulture), float.Parse(args[2], CultureInfo.InvariantCulture));
var radius = args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : 40f;

// The block registry belongs to an engine's run.
_ = new Blockyard.Engine.GameEngine(new Blockyard.Engine.HeadlessDisplay());
BlockList.Fill();
var log = BlockList.GetBlock("Log")!.BlockID;
var leaves = BlockList.GetBlock("Leaves")!.BlockID;
var tallGrass = BlockList.GetBlock("TallGrass")!.BlockID;
var world = new WorldCells(directory);

var trees = 0;
var cutTrees = 0;
var missingLeaves = 0;
var waiting = 0;
var inGround = 0;
foreach (var root in world.TrunkRoots(log))
{
    if (Vector2.Distance(new Vector2(root.X, root.Z), centre) > radius) continue;
    var logs = 0;
    while (world.At(root + new Vector3(0, logs, 0)) == log) logs++;
    if (world.At(root + new Vector3(0, logs, 0)) != leaves) continue;
    // A tree of height h (5 or 6) shows h - 2 logs, as its crown takes the trunk's top two cells; another
    // tree's crown may take more of them, so every height the trunk allows is tried and the best fit counts.
    if (logs > 4) continue;
    var lowest = Math.Max(5, logs + 2);
    // A leaf is missing where the cell is open (air or tall grass) and no waiting blocks file keeps it; a crown
    // that grew into a neighbour's ground after that neighbour was meshed stays out of it, and is counted apart.
    var height = Enumerable.Range(lowest, 7 - lowest).MinBy(h => TreeShape.Leaves(root, h).Count(p => world.At(p) != leaves && world.At(p) != log));
    var crown = TreeShape.Leaves(root, height);
    var missing = crown.Count(p => world.At(p) is var id && (id == -1 || id == tallGrass || id == WorldCells.NoFile) && !world.Waits(p, leaves));
    inGround += crown.Count(p => world.At(p) is var id && id >= 0 && id != leaves && id != log && id != tallGrass);
    // A leaf that waits in a waiting blocks file is not lost: its chunk takes it at its first meshing.
    if (TreeShape.Leaves(root, lowest).Any(p => world.At(p) != leaves && world.Waits(p, leaves))) waiting++;
    trees++;
    if (missing == 0) continue;
    cutTrees++;
    missingLeaves += missing;
    Console.WriteLine($"tree at {root.X} {root.Y} {root.Z}: {missing} leaves missing");
}
Console.WriteLine($"trees within {radius} of ({centre.X}, {centre.Y}): {trees}; with a leaf missing: {cutTrees} ({missingLeaves} leaves)");
Console.WriteLine($"trees with leaves waiting on disk: {waiting}");
Console.WriteLine($"crown cells held by ground or other blocks: {inGround}");
Console.WriteLine($"blocks waiting on disk: {world.WaitingCount}");
return 0;

/// <summary>The cells of every chunk file of one world directory, read once.</summary>
internal sealed class WorldCells
{
    private readonly Dictionary<Vector3, int[]> chunks = new();
    private readonly Dictionary<Vector3, int> waiting = new();

    public WorldCells(string directory)
    {
        var ids = new int[ChunkFileFormat.LineCount];
        foreach (var path in Directory.EnumerateFiles(directory))
        {
            var name = Path.GetFileName(path);
            if (WorldNames.IsWaitingBlocksFileName(name))
            {
                var entries = new List<KeyValuePair<Vector3, Block>>();
                var damage = WaitingBlockFileFormat.Decode(File.ReadAllBytes(path), KeyOf(name[..^WorldNames.WaitingBlocksSuffix.Length]), BlockList.Blocks, entries);
                if (damage != null) Console.WriteLine($"{name}: {damage}");
                foreach (var (at, block) in entries) waiting[at] = block.BlockID;
                continue;
            }
            if (!WorldNames.IsChunkKeyText(name)) continue;
            ChunkFileFormat.Decode(File.ReadAllBytes(path), ids, path);
            chunks[KeyOf(name)] = (int[])ids.Clone();
        }
    }

    public int WaitingCount => waiting.Count;

    /// <summary>Whether a waiting blocks file keeps this block for the cell.</summary>
    public bool Waits(Vector3 p, int id) => waiting.TryGetValue(p, out var kept) && kept == id;

    private static Vector3 KeyOf(string keyText)
    {
        var parts = keyText.Trim('(', ')').Split(", ").Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(parts[0], parts[1], parts[2]);
    }

    public const int NoFile = -2;

    /// <summary>The block id at a world cell; -1 for air, <see cref="NoFile"/> where no chunk file is.</summary>
    public int At(Vector3 p)
    {
        var key = Chunk.Key(p);
        if (!chunks.TryGetValue(key, out var ids)) return NoFile;
        var c = p - key;
        return ids[ChunkFileFormat.LineOf((int)c.X, (int)c.Y, (int)c.Z)];
    }

    /// <summary>Lowest cells of log columns: a log with no log below it.</summary>
    public IEnumerable<Vector3> TrunkRoots(int log)
    {
        foreach (var (key, ids) in chunks)
        {
            for (var z = 0; z < Chunk.Width; z++)
            for (var x = 0; x < Chunk.Width; x++)
            for (var y = 0; y < Chunk.Height; y++)
            {
                var p = key + new Vector3(x, y, z);
                if (ids[ChunkFileFormat.LineOf(x, y, z)] == log && At(p - Vector3.UnitY) != log) yield return p;
            }
        }
    }

}

/// <summary>The leaves of a tree as tree growing records them, for a tree of the given height at the root.</summary>
internal static class TreeShape
{
    public static List<Vector3> Leaves(Vector3 root, int height)
    {
        // Tree growing alone, into waiting blocks of its own: the shape does not depend on the seed.
        var waiting = new WaitingBlocks();
        ChunkTerrain.CreateTree(new TerrainGenerator(0, BlockList.Blocks), waiting, _ => new FixedDraw(height), root);
        var leaves = BlockList.GetBlock("Leaves");
        return waiting.Snapshot().Where(e => e.Value == leaves).Select(e => e.Key).ToList();
    }

    private sealed class FixedDraw(int value) : Random
    {
        public override int Next(int minValue, int maxValue) => value;
    }
}
