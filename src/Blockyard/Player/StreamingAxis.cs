namespace Blockyard.Player;

/// <summary>
/// The chunk keys the streaming pass visits along one axis: from a position less the range, a chunk's size
/// at a time, while short of the position plus the range. The walk is in 32-bit steps: rounding can give an
/// axis an extra value or repeat a key, and far out, where adding a chunk's size no longer moves a 32-bit
/// value, the count of steps still ends it. A walk tells whether it found other keys than the last.
/// </summary>
internal sealed class StreamingAxis
{
    private float[] keys = [];

    /// <summary>How many keys the last walk visited.</summary>
    public int Count { get; private set; }

    /// <summary>The key the last walk started at, visited or not.</summary>
    public float First { get; private set; }

    /// <summary>The last key the last walk visited; its first key if it visited none.</summary>
    public float Last => Count > 0 ? keys[Count - 1] : First;

    public float this[int i] => keys[i];

    /// <summary>Walks the axis; answers whether the keys differ from the last walk's.</summary>
    public bool Walk(float p, int size, int range)
    {
        var steps = StepsPerAxis(size, range);
        if (keys.Length < steps) Array.Resize(ref keys, steps);
        var first = KeyOf(p - range, size);
        var changed = first != First;
        First = first;
        var count = 0;
        var v = p - range;
        for (; count < steps && v < p + range; count++, v += size)
        {
            var key = KeyOf(v, size);
            changed |= count >= Count || keys[count] != key;
            keys[count] = key;
        }
        changed |= count != Count;
        Count = count;
        return changed;
    }

    // The most values one axis visits: one more than in exact arithmetic, where rounding leaves one.
    private static int StepsPerAxis(int size, int range) => 2 * range / size + 1;

    private static float KeyOf(float v, int size) => (int)MathF.Floor(v / size) * size;
}
