using Blockyard.Engine;

namespace Blockyard.WindowTests;

/// <summary>A picture the game wrote, read back with questions about what it shows.</summary>
public sealed class Screenshot
{
    private const int Tolerance = 14;

    private Screenshot(Texture picture) => Picture = picture;

    public Texture Picture { get; }
    public int Width => Picture.Width;
    public int Height => Picture.Height;

    public static Screenshot Read(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot was written to {path}.");
        return new Screenshot(PngFile.Read(File.ReadAllBytes(path), Path.GetFileName(path)));
    }

    public Color PixelAt(int x, int y)
    {
        var o = (y * Width + x) * 4;
        var rgba = Picture.Rgba;
        return new Color(rgba[o] / 255f, rgba[o + 1] / 255f, rgba[o + 2] / 255f, rgba[o + 3] / 255f);
    }

    /// <summary>Share of the pixels (in the given rows) within a small distance of the colour.</summary>
    public double FractionNear(Color colour, int firstRow = 0, int rows = -1)
    {
        if (rows < 0) rows = Height - firstRow;
        var near = 0;
        for (var y = firstRow; y < firstRow + rows; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (IsNear(x, y, colour)) near++;
            }
        }
        return near / (double)(Width * rows);
    }

    /// <summary>How many different colours the picture holds, up to <paramref name="enough"/>.</summary>
    public int DistinctColours(int enough = 1000)
    {
        var seen = new HashSet<int>();
        var rgba = Picture.Rgba;
        for (var o = 0; o < rgba.Length && seen.Count < enough; o += 4)
        {
            seen.Add(rgba[o] << 16 | rgba[o + 1] << 8 | rgba[o + 2]);
        }
        return seen.Count;
    }

    private bool IsNear(int x, int y, Color colour)
    {
        var o = (y * Width + x) * 4;
        var rgba = Picture.Rgba;
        return Math.Abs(rgba[o] - colour.R * 255f) <= Tolerance
            && Math.Abs(rgba[o + 1] - colour.G * 255f) <= Tolerance
            && Math.Abs(rgba[o + 2] - colour.B * 255f) <= Tolerance;
    }
}
