using Blockyard.World.Chunks;

namespace Blockyard.Tests;

/// <summary>
/// Decoration draws that take the lowest value of every range, which grows no tree, cactus or tall grass:
/// play tests walk on bare ground, where a randomly placed tree cannot stand in the way.
/// </summary>
public sealed class BareGround : Random
{
    public override int Next(int minValue, int maxValue) => minValue;

    public static void Use() => Chunk.NewDecorationRandom = static _ => new BareGround();
}
