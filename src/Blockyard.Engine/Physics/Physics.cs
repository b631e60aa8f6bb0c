using System.Numerics;

namespace Blockyard.Engine;

/// <summary>Static access to the running engine's physics.</summary>
public static class Physics
{
    /// <summary>A layer mask that selects every layer.</summary>
    public const int AllLayers = ~0;

    private static PhysicsWorld World => GameEngine.Current.Physics;

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);

    /// <summary>The mask that selects the given layers.</summary>
    public static int LayerMaskOf(params int[] layers)
    {
        var mask = 0;
        foreach (var layer in layers) mask |= 1 << layer;
        return mask;
    }

    /// <summary>The nearest collider on a layer of the mask that the ray meets within the distance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask);
}
