namespace Blockyard.Engine;

/// <summary>The physics of the running scene: colliders, rigid bodies and the layer collision switch.</summary>
public sealed class PhysicsWorld
{
    public const int LayerCount = 32;

    private readonly bool[,] ignored = new bool[LayerCount, LayerCount];

    /// <summary>Switches collisions between two layers off (or on again); honoured by every contact test.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        ignored[a, b] = ignore;
        ignored[b, a] = ignore;
    }

    public bool LayersCollide(int a, int b) => !ignored[a, b];

    internal void Step(float deltaTime)
    {
    }
}
