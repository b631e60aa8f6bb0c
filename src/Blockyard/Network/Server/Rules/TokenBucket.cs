namespace Blockyard.Network.Server.Rules;

/// <summary>
/// A rate limit: tokens drip in at <see cref="Rate"/> a second up to <see cref="Burst"/>, and each action
/// takes one. A sender keeps its pace; a flood is refused once the burst is spent.
/// </summary>
public sealed class TokenBucket(double rate, double burst)
{
    private double tokens = burst;
    private double lastSeconds = double.NaN;

    public double Rate { get; } = rate;
    public double Burst { get; } = burst;

    /// <summary>Takes a token at the time <paramref name="nowSeconds"/> if one is there.</summary>
    public bool TryTake(double nowSeconds)
    {
        if (!double.IsNaN(lastSeconds) && nowSeconds > lastSeconds) tokens = Math.Min(Burst, tokens + (nowSeconds - lastSeconds) * Rate);
        if (double.IsNaN(lastSeconds) || nowSeconds > lastSeconds) lastSeconds = nowSeconds;
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }
}
