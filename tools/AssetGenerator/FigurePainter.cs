namespace Blockyard.AssetGenerator;

/// <summary>
/// The picture other players' figures are painted with, 64 × 32 pixels of the blocks' 16-pixel grain: the
/// face (0, 0), the back and sides of the head (16, 0), the top of the head (0, 16), the body's front (32, 0)
/// and its side (48, 0), each body part 16 × 32.
/// </summary>
internal static class FigurePainter
{
    public const int Width = 64;
    public const int Height = 32;

    private static readonly Rgb Skin = new(214, 168, 128);
    private static readonly Rgb Hair = new(84, 56, 34);
    private static readonly Rgb Shirt = new(52, 112, 170);
    private static readonly Rgb Trousers = new(58, 54, 92);
    private static readonly Rgb Shoes = new(60, 52, 48);

    public static Canvas Figure()
    {
        var picture = new Canvas(Width, Height);
        Paint(picture, 0, 0, 16, 16, 81, (x, y) => FacePixel(x, y));
        Paint(picture, 16, 0, 16, 16, 82, (x, y) => y < 6 || y < 12 && x is > 1 and < 14 ? Hair : Skin);
        Paint(picture, 0, 16, 16, 16, 83, (_, _) => Hair);
        Paint(picture, 32, 0, 16, 32, 84, BodyPixel);
        Paint(picture, 48, 0, 16, 32, 85, (x, y) => x is 0 or 15 && y < 15 ? Shirt.Times(0.8) : BodyPixel(x, y));
        return picture;
    }

    private static Rgb FacePixel(int x, int y)
    {
        if (y < 4 || (y < 6 && x is < 2 or > 13)) return Hair;
        if (y is 7 or 8 && x is 3 or 4 or 11 or 12) return x is 4 or 11 ? new Rgb(40, 60, 110) : new Rgb(240, 240, 240);
        if (y == 12 && x is >= 5 and <= 10) return new Rgb(150, 90, 80);
        return Skin;
    }

    // The shirt with a belt over trousers; the picture's 32 rows span the body's 1.3 units.
    private static Rgb BodyPixel(int x, int y)
    {
        if (y < 15) return Shirt;
        if (y == 15) return new Rgb(70, 48, 30);
        if (y >= 29) return Shoes;
        return x is 7 or 8 ? Trousers.Times(0.8) : Trousers;
    }

    // Each pixel is varied a little, as the block tiles are, so the figure has their grain.
    private static void Paint(Canvas picture, int left, int top, int w, int h, int salt, Func<int, int, Rgb> pixel)
    {
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var grain = 0.9 + 0.16 * Hash.Unit(x, y, salt) + 0.06 * Hash.Smooth(x, y, 3, salt + 1);
                picture[left + x, top + y] = pixel(x, y).Times(grain);
            }
        }
    }
}
