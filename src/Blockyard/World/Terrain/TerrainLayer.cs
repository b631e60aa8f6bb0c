namespace Blockyard.World.Terrain;

/// <summary>What the terrain rule makes of one world cell before any decoration.</summary>
public enum TerrainLayer : byte
{
    Air,
    Stone,
    Sand,
    Dirt,
}
