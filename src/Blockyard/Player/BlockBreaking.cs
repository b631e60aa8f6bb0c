using Blockyard.Blocks;
using Blockyard.World.Chunks;

namespace Blockyard.Player;

/// <summary>What the player's side does when a block of the world breaks: it sounds, and drops a pickup.</summary>
public static class BlockBreaking
{
    public static void Broke(Chunk from, Block broken, Vector3 worldPos)
    {
        Audio.Play(BlockSounds.Break(broken));
        CubeDropGenerator.Drop(from, broken, worldPos);
    }
}
