/*
 * Turns a block into the names of its sounds in two steps: KindOf picks a kind from the block's
 * name, and that kind's number indexes the table for breaking, placing or stepping.
 */
using System.Collections.Immutable;

namespace Blockyard.Blocks;

/// <summary>What a block sounds like when it breaks, is placed or is walked on: one sound of each per kind.</summary>
public static class BlockSounds
{
    public enum Kind
    {
        Earth,
        Stone,
        Wood,
        Plants,
        Sand,
    }

    /// <summary>
    /// Kind's numeric value is the index into all three tables, so each keeps one entry per kind in
    /// the enum's order: "Log" gives Wood, 2, hence "BreakWood".
    /// </summary>
    private static readonly ImmutableArray<string> Breaks = ["BreakEarth", "BreakStone", "BreakWood", "BreakPlants", "BreakSand"];
    private static readonly ImmutableArray<string> Places = ["PlaceEarth", "PlaceStone", "PlaceWood", "PlacePlants", "PlaceSand"];
    private static readonly ImmutableArray<string> Steps = ["StepEarth", "StepStone", "StepWood", "StepPlants", "StepSand"];

    /// <summary>Every block sound's name.</summary>
    public static IEnumerable<string> All => Breaks.Concat(Places).Concat(Steps);

    /// <summary>
    /// Names not listed, null included, sound like earth; Dirt and Grass rely on that.
    /// </summary>
    public static Kind KindOf(Block block) => block.BlockName switch
    {
        "Stone" => Kind.Stone,
        "Log" => Kind.Wood,
        "Leaves" or "TallGrass" or "Cactus" => Kind.Plants,
        "Sand" => Kind.Sand,
        _ => Kind.Earth,
    };

    public static string Break(Block block) => Breaks[(int)KindOf(block)];

    public static string Place(Block block) => Places[(int)KindOf(block)];

    public static string Step(Block block) => Steps[(int)KindOf(block)];
}
