namespace Blockyard.Player.Together;

/// <summary>
/// The last snapshots of another player, oldest first, for showing them a little in the past: a moment
/// between two snapshots gives the point between them, so the player moves smoothly however the network
/// spaces its news. A snapshot not newer than the newest is dropped (it came late); the oldest go when
/// the buffer is full.
/// </summary>
public sealed class SnapshotBuffer
{
    public const int Capacity = 32;

    private readonly PlayerSnapshot[] ring = new PlayerSnapshot[Capacity];
    private int oldest;

    public int Count { get; private set; }

    public PlayerSnapshot this[int index] => ring[(oldest + index) % Capacity];

    public PlayerSnapshot Newest => this[Count - 1];

    public void Add(in PlayerSnapshot snapshot)
    {
        if (Count > 0 && snapshot.Time <= Newest.Time) return;
        if (Count == Capacity)
        {
            oldest = (oldest + 1) % Capacity;
            Count--;
        }
        ring[(oldest + Count) % Capacity] = snapshot;
        Count++;
    }

    /// <summary>
    /// Where the player was at <paramref name="time"/>: between the snapshots around it, the oldest before
    /// them all and the newest after them all (nothing is guessed ahead). False while the buffer is empty.
    /// </summary>
    public bool TrySample(double time, out PlayerSnapshot at)
    {
        at = default;
        if (Count == 0) return false;
        var later = Count - 1;
        if (time >= this[later].Time)
        {
            at = this[later];
            return true;
        }
        while (later > 0 && this[later - 1].Time > time) later--;
        if (later == 0)
        {
            at = this[0];
            return true;
        }
        var a = this[later - 1];
        var b = this[later];
        at = PlayerSnapshot.Between(a, b, (float)((time - a.Time) / (b.Time - a.Time)));
        return true;
    }
}
