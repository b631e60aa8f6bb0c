namespace Blockyard.Engine;

/// <summary>Static access to the running engine's physics.</summary>
public static class Physics
{
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => GameEngine.Current.Physics.IgnoreLayerCollision(a, b, ignore);
}
