namespace Blockyard;

/// <summary>What the terrain rule makes of one world cell before any decoration.</summary>
internal enum TerrainLayer : byte
{
    Air,
    Stone,
    Sand,
    Dirt,
}
