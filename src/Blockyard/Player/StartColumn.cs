using Blockyard.World.Chunks;

namespace Blockyard.Player;

/// <summary>
/// Where play starts, once the ground around the start is loaded: on the top block of the start column,
/// unless that block is part of a tree or a cactus; then on the nearest column whose top is ground. The
/// top block is the highest solid cell the loaded chunks hold near the start height, so the player never
/// starts in a cave or inside a block.
/// </summary>
public static class StartColumn
{
    // How far above and below the start height the column's top is looked for, and how far around the
    // start column another is looked for; the chunks around the player cover both.
    private const int SearchHeight = 15;
    private const int SearchRadius = 8;

    /// <summary>The feet position to start at, near the given one (on the drawn cube of cell x, one unit lower in x).</summary>
    public static Vector3 Find(Vector3 feet)
    {
        var column = new Vector2((int)MathF.Floor(feet.X) + 1, (int)MathF.Floor(feet.Z));
        var startHeight = (int)MathF.Floor(feet.Y);
        for (var radius = 0; radius <= SearchRadius; radius++)
        {
            Vector3? best = null;
            var bestDistance = float.MaxValue;
            for (var dx = -radius; dx <= radius; dx++)
            {
                for (var dz = -radius; dz <= radius; dz++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != radius) continue;
                    var x = (int)column.X + dx;
                    var z = (int)column.Y + dz;
                    if (TopIsGround(x, z, startHeight, out var top) is not true) continue;
                    var distance = dx * dx + dz * dz;
                    if (distance >= bestDistance) continue;
                    bestDistance = distance;
                    best = new Vector3(x - 0.5f, top + 1, z + 0.5f);
                }
            }
            if (best is { } found) return found;
        }
        return feet;
    }

    // Null when the column is not loaded around the start height.
    private static bool? TopIsGround(int x, int z, int startHeight, out int top)
    {
        top = 0;
        for (var y = startHeight + SearchHeight; y >= startHeight - SearchHeight; y--)
        {
            var at = new Vector3(x, y, z);
            var chunk = Chunk.GetChunk(at);
            if (chunk is not { generatedMap: true }) return null;
            var block = chunk.GetBlock(at);
            if (block is null || !block.IsCollider) continue;
            top = y;
            return block.BlockName is not ("Log" or "Leaves" or "Cactus");
        }
        return false;
    }
}
