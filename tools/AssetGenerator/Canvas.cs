/*
 * Holds a picture as one byte array, four bytes a pixel in R, G, B, A order, which painters fill
 * through the indexer and Save hands to PngFile. Rgb carries the colour arithmetic, rounding and
 * clamping each result to a byte.
 */
using Blockyard.Engine;

namespace Blockyard.AssetGenerator;

/// <summary>An RGBA picture being painted, rows from the top.</summary>
internal sealed class Canvas(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = new byte[width * height * 4];

    public Rgb this[int x, int y]
    {
        get
        {
            // x is not checked against the width: on a 16-wide canvas (16, 0) lands on pixel (0,
            // 1), so a coordinate that may stray needs Contains first.
            var o = (y * Width + x) * 4;
            return new Rgb(Rgba[o], Rgba[o + 1], Rgba[o + 2], Rgba[o + 3]);
        }
        set
        {
            var o = (y * Width + x) * 4;
            Rgba[o] = value.R;
            Rgba[o + 1] = value.G;
            Rgba[o + 2] = value.B;
            Rgba[o + 3] = value.A;
        }
    }

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public void Fill(int x0, int y0, int w, int h, Rgb colour)
    {
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++) this[x, y] = colour;
        }
    }

    public void Save(string path) => PngFile.Write(path, Width, Height, Rgba);
}

/// <summary>One 8-bit RGBA colour.</summary>
internal readonly record struct Rgb(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgb Transparent = new(0, 0, 0, 0);

    /// <summary>This colour with its brightness scaled.</summary>
    public Rgb Times(double factor) => new(Channel(R * factor), Channel(G * factor), Channel(B * factor), A);

    public Rgb Mix(Rgb other, double amount) => new(
        Channel(R + (other.R - R) * amount),
        Channel(G + (other.G - G) * amount),
        Channel(B + (other.B - B) * amount),
        Channel(A + (other.A - A) * amount));

    /// <summary>
    /// Clamping comes before the cast, so a brightened 287.5 becomes 255 rather than wrapping.
    /// </summary>
    private static byte Channel(double v) => (byte)Math.Clamp(Math.Round(v), 0, 255);
}
