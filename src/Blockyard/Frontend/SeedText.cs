using System.Globalization;
using System.Text;

namespace Blockyard.Frontend;

/// <summary>
/// The seed a player types: a whole number is that seed; any other text becomes one through a fixed hash
/// (32-bit FNV-1a over its UTF-8 bytes), so the same words give the same world on every machine.
/// </summary>
public static class SeedText
{
    private const uint FnvOffsetBasis = 2166136261;
    private const uint FnvPrime = 16777619;

    public static int ToSeed(string text)
    {
        var trimmed = text.Trim();
        if (int.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) return seed;
        var hash = FnvOffsetBasis;
        foreach (var b in Encoding.UTF8.GetBytes(trimmed))
        {
            hash ^= b;
            hash *= FnvPrime;
        }
        return unchecked((int)hash);
    }

    public static string RandomSeed() => Random.Shared.Next(int.MinValue, int.MaxValue).ToString(CultureInfo.InvariantCulture);
}
