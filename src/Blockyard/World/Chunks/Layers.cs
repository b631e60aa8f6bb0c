namespace Blockyard.World.Chunks;

/// <summary>The game's physics layers, and which of them pass through each other.</summary>
public static class Layers
{
    /// <summary>The chunks' solid meshes (and whatever else is left on the default layer).</summary>
    public const int Chunks = 0;

    /// <summary>The player's body.</summary>
    public const int Player = 8;

    /// <summary>Dropped blocks.</summary>
    public const int Pickups = 9;

    /// <summary>For things the pickups fall through.</summary>
    public const int NoPickupContact = 10;

    /// <summary>The chunks' plant meshes: the aim hits them, the player walks through them.</summary>
    public const int Plants = 11;

    /// <summary>What the player's aim hits: the chunk meshes and the plants, not pickups or the player.</summary>
    public static readonly int Aim = Physics.LayerMaskOf(Chunks, Plants);

    /// <summary>
    /// Switches off every contact the game does not want in the running engine's physics. Setting them
    /// again changes nothing, so both the player and a chunk's plants call it: chunks can be meshed in a
    /// world that has no player.
    /// </summary>
    public static void SwitchOffCollisions()
    {
        Physics.IgnoreLayerCollision(Pickups, NoPickupContact);
        Physics.IgnoreLayerCollision(Player, Plants);
    }
}
