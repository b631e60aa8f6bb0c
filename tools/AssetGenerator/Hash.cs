namespace Blockyard.AssetGenerator;

/// <summary>Deterministic per-pixel randomness: the same inputs paint the same pictures on every run.</summary>
internal static class Hash
{
    /// <summary>A value in [0, 1) for the pixel (x, y) of the picture part <paramref name="salt"/>.</summary>
    public static double Unit(int x, int y, int salt)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + salt * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (double)0x1000000;
        }
    }

    /// <summary>Smooth noise from a grid of <paramref name="cell"/> pixels, in [0, 1).</summary>
    public static double Smooth(double x, double y, int cell, int salt)
    {
        var gx = x / cell;
        var gy = y / cell;
        int x0 = (int)Math.Floor(gx), y0 = (int)Math.Floor(gy);
        double fx = gx - x0, fy = gy - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var top = Lerp(Unit(x0, y0, salt), Unit(x0 + 1, y0, salt), fx);
        var bottom = Lerp(Unit(x0, y0 + 1, salt), Unit(x0 + 1, y0 + 1, salt), fx);
        return Lerp(top, bottom, fy);
    }

    private static double Lerp(double a, double b, double t) => a + (b - a) * t;
}
