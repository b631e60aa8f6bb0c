namespace Blockyard.World.Terrain;

/// <summary>How smoothly gradient noise is interpolated between lattice points.</summary>
public enum NoiseQuality
{
    /// <summary>Linear blending.</summary>
    Fast,

    /// <summary>Cubic s-curve.</summary>
    Standard,

    /// <summary>Quintic s-curve, the smoothest.</summary>
    High,
}
