using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// The physics of the running scene: static colliders filed in a coarse grid of buckets, rigid bodies and
/// character bodies moved each step, the ray cast and the layer collision switch.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int LayerCount = 32;

    // Longest substep: small enough that a jump or a fall integrates smoothly at any frame rate.
    private const float MaxSubstep = 1f / 120f;

    private readonly bool[,] ignored = new bool[LayerCount, LayerCount];
    private readonly List<Rigidbody> bodies = new();
    private readonly List<FirstPersonController> characters = new();

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Switches collisions between two layers off (or on again); honoured by every contact test.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        ignored[a, b] = ignore;
        ignored[b, a] = ignore;
        foreach (var body in bodies) body.WakeUp();
    }

    public bool LayersCollide(int a, int b) => !ignored[a, b];

    internal void Add(Rigidbody body)
    {
        if (!bodies.Contains(body)) bodies.Add(body);
    }

    internal void Remove(Rigidbody body) => bodies.Remove(body);

    internal void Add(FirstPersonController character)
    {
        if (!characters.Contains(character)) characters.Add(character);
    }

    internal void Remove(FirstPersonController character) => characters.Remove(character);

    internal void Step(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        var substeps = Math.Max(1, (int)MathF.Ceiling(deltaTime / MaxSubstep));
        var h = deltaTime / substeps;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsSleeping || !body.IsActiveAndEnabled) continue;
            for (var s = 0; s < substeps; s++) StepBody(body, h);
            UpdateSleep(body);
        }
        for (var i = 0; i < characters.Count; i++)
        {
            var character = characters[i];
            if (!character.SceneObject.ActiveInHierarchy || character.SceneObject.IsDestroyed) continue;
            character.BeginPhysicsStep();
            for (var s = 0; s < substeps; s++) character.PhysicsSubstep(h);
        }
    }
}
