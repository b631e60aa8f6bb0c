/*
 * Checks the buffer that turns timed snapshots of a player into a pose for a moment in between.
 * Snapshots have to arrive in rising time, since Add drops late ones, and TrySample blends the two
 * around the asked time or holds the first or the newest outside them. Blending the look is tested
 * directly on PlayerSnapshot.Between.
 */
using System.Numerics;
using Blockyard.Player;
using Blockyard.Player.Together;

namespace Blockyard.Tests.Player;

public sealed class SnapshotBufferTests
{
    /// <summary>
    /// Z is the negated x, so a sample has to blend both axes, and y stays at 10.
    /// </summary>
    private static PlayerSnapshot At(double time, float x, float yaw = 0f, float pitch = 0f) => new(time, new Vector3(x, 10f, -x), yaw, pitch);

    [Theory]
    [InlineData(0.00, 0f)] // before the first: where the first was
    [InlineData(1.00, 0f)]
    [InlineData(1.025, 1f)]
    [InlineData(1.05, 2f)]
    [InlineData(1.075, 2.5f)]
    [InlineData(1.10, 3f)]
    [InlineData(9.00, 3f)] // after the newest: where the newest was, nothing guessed ahead
    public void AMomentBetweenTwoSnapshotsGivesThePointBetweenThem(double time, float x)
    {
        var buffer = new SnapshotBuffer();
        buffer.Add(At(1.00, 0f));
        buffer.Add(At(1.05, 2f));
        buffer.Add(At(1.10, 3f));

        // For example 1.075 lies halfway between 1.05 (x = 2) and 1.10 (x = 3), which gives 2.5.
        Assert.True(buffer.TrySample(time, out var at));
        Assert.Equal(x, at.Feet.X, 4);
        Assert.Equal(-x, at.Feet.Z, 4);
        Assert.Equal(10f, at.Feet.Y);
    }

    [Fact]
    public void AnEmptyBufferHasNothingToShow() => Assert.False(new SnapshotBuffer().TrySample(1.0, out _));

    [Theory]
    [InlineData(0.3f, -0.3f, 0f)]
    [InlineData(3.0f, -3.0f, MathF.PI)] // across the back, the short way round
    [InlineData(6.0f, 0.5f, 6.3916f)] // from just under a full turn to just over none
    public void TheLookTurnsTheShortWayRound(float from, float to, float halfway)
    {
        var between = PlayerSnapshot.Between(At(0, 0, from, 0.2f), At(1, 0, to, 0.6f), 0.5f);
        // Compared modulo a full turn, as -π and π are the same look. From 6.0 to 0.5 the short
        // way ends at 0.5 + 2π = 6.7832, and halfway there is 6.3916.
        Assert.Equal(0f, MathF.IEEERemainder(between.Yaw - halfway, MathF.Tau), 3);
        Assert.Equal(0.4f, between.Pitch, 4);
    }

    [Fact]
    public void ALateOrRepeatedSnapshotIsDroppedAndTheOldestGoWhenFull()
    {
        var buffer = new SnapshotBuffer();
        buffer.Add(At(1.0, 0f));
        buffer.Add(At(2.0, 10f));
        // The late snapshot and the repeated time both carry x = 99, so taking either would spoil
        // the 5 expected halfway between 0 and 10.
        buffer.Add(At(1.5, 99f));
        buffer.Add(At(2.0, 99f));
        Assert.Equal(2, buffer.Count);
        Assert.True(buffer.TrySample(1.5, out var at));
        Assert.Equal(5f, at.Feet.X, 4);

        // Adds Capacity more, with x equal to the time, which pushes out 1.0 and 2.0 and leaves
        // 3.0 as the oldest. Sampling at 10.5 below needs a Capacity of at least 9.
        for (var i = 3; i < 3 + SnapshotBuffer.Capacity; i++) buffer.Add(At(i, i));
        Assert.Equal(SnapshotBuffer.Capacity, buffer.Count);
        Assert.Equal(3.0, buffer[0].Time);
        Assert.Equal(2.0 + SnapshotBuffer.Capacity, buffer.Newest.Time);
        Assert.True(buffer.TrySample(10.5, out var later));
        Assert.Equal(10.5f, later.Feet.X, 4);
    }
}
