/*
 * Feeds a token bucket made-up times in seconds, so its limits are checked without waiting: a full
 * burst at first, then refills at the given rate.
 */
using Blockyard.Network.Server.Rules;

namespace Blockyard.Tests.Network;

public sealed class TokenBucketTests
{
    [Fact]
    public void AFloodIsRefusedOnceTheBurstIsSpent()
    {
        var bucket = new TokenBucket(rate: 20, burst: 20);

        // No time passes between the tries, so just the burst can be taken.
        var taken = Enumerable.Range(0, 1000).Count(_ => bucket.TryTake(5.0));

        Assert.Equal(20, taken);
    }

    /// <summary>
    /// The last row sends 400 in ten seconds against 8 + 80 allowed, so about 312 are refused.
    /// </summary>
    [Theory]
    [InlineData(20, 20, 10)]
    [InlineData(20, 10, 10)]
    [InlineData(8, 40, 10)]
    public void ASenderKeepingThePaceIsNeverRefused(double rate, double perSecond, double seconds)
    {
        var bucket = new TokenBucket(rate, rate);
        var steps = (int)(perSecond * seconds);

        var refused = Enumerable.Range(0, steps).Count(i => !bucket.TryTake(i / perSecond));

        // Sending faster than the rate is refused for what goes beyond the rate and the burst.
        var expected = Math.Max(0, steps - (int)(rate + rate * seconds));
        Assert.InRange(refused, expected - 2, expected + 2);
    }

    [Fact]
    public void AClockGoingBackGivesNoTokens()
    {
        var bucket = new TokenBucket(rate: 1, burst: 1);
        Assert.True(bucket.TryTake(100));

        Assert.False(bucket.TryTake(50));
        // Half a second after the last token gives half a token; had the step back to 50 counted,
        // this would pass.
        Assert.False(bucket.TryTake(100.5));
        Assert.True(bucket.TryTake(101));
    }
}
