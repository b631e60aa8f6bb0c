namespace Blockyard.Player.Together;

/// <summary>Where another player stood and looked at a moment: the feet's position, the look's yaw and pitch (radians).</summary>
public readonly record struct PlayerSnapshot(double Time, Vector3 Feet, float Yaw, float Pitch)
{
    /// <summary>The snapshot a share <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>; the yaw turns the short way round.</summary>
    public static PlayerSnapshot Between(in PlayerSnapshot a, in PlayerSnapshot b, float t)
    {
        var turn = MathF.IEEERemainder(b.Yaw - a.Yaw, MathF.Tau);
        return new PlayerSnapshot(
            a.Time + (b.Time - a.Time) * t,
            Vector3.Lerp(a.Feet, b.Feet, t),
            a.Yaw + turn * t,
            a.Pitch + (b.Pitch - a.Pitch) * t);
    }
}
