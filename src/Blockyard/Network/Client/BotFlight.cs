using Blockyard.Network.Protocol.Messages;
using Blockyard.Player;
using Blockyard.Player.State;

namespace Blockyard.Network.Client;

/// <summary>
/// A bot's player: it rises from where the server puts it, then flies a straight line at running speed in
/// a direction of its own (from its name), so bots side by side stream different ground.
/// </summary>
public sealed class BotFlight(string name) : IClientPlayer
{
    public const float RunSpeed = 7f;
    public const float RiseSeconds = 2f;

    private readonly Vector3 heading = Heading(name);
    private double startedAt = double.NaN;

    public Vector3 Position { get; private set; }
    public Vector3 Velocity { get; private set; }
    private float yaw;

    /// <summary>Whether the server put the player somewhere yet.</summary>
    public bool Placed { get; private set; }

    public MoveUpdate Movement => new(Position, Velocity, yaw, 0, true);

    public void Place(Vector3 position, float yaw, float pitch)
    {
        Position = position;
        this.yaw = MathF.Atan2(heading.X, heading.Z);
        Placed = true;
    }

    public void TakeInventory(PlayerState state)
    {
    }

    /// <summary>Moves the player on by a frame once it is placed; standing still when told to.</summary>
    public void Fly(double nowSeconds, double frameSeconds, bool standStill)
    {
        if (!Placed) return;
        if (double.IsNaN(startedAt)) startedAt = nowSeconds;
        Velocity = standStill ? Vector3.Zero
            : nowSeconds - startedAt < RiseSeconds ? new Vector3(0, RunSpeed, 0)
            : heading * RunSpeed;
        Position += Velocity * (float)frameSeconds;
    }

    private static Vector3 Heading(string name)
    {
        // A hash of the name that is the same in every run, unlike the runtime's string hash.
        var hash = 2166136261u;
        foreach (var c in name) hash = (hash ^ c) * 16777619u;
        var angle = hash % 360 * MathF.PI / 180;
        return new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
    }
}
