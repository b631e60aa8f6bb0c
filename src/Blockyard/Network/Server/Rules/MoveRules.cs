
namespace Blockyard.Network.Server.Rules;

/// <summary>
/// How fast a player may go: running (or flying, which runs as fast) along the ground, rising by jumping or
/// flying, with a margin for the jitter of the network; falling is not limited.
/// </summary>
public static class MoveRules
{
    public const float MaxGroundSpeed = 7f * 1.25f;
    public const float MaxRiseSpeed = 7f * 1.25f;

    /// <summary>Slack in units for the time a message spent on the way.</summary>
    public const float Slack = 1.5f;

    public static bool Plausible(Vector3 from, Vector3 to, double seconds)
    {
        var t = (float)Math.Max(seconds, 0);
        var d = to - from;
        var ground = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        return ground <= MaxGroundSpeed * t + Slack && d.Y <= MaxRiseSpeed * t + Slack;
    }
}
