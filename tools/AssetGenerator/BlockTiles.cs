/*
 * Paints block faces procedurally, giving each call a fresh canvas with row 0 at the top. Most
 * faces hand Paint a function from pixel position and grain to colour; GrassSide instead layers
 * two finished tiles, and TallGrass draws strokes on a transparent canvas. All variation comes
 * from Hash with fixed salts, so the tiles come out the same on every run.
 */
namespace Blockyard.AssetGenerator;

/// <summary>The 16 × 16 pictures of the block faces.</summary>
internal static class BlockTiles
{
    /// <summary>
    /// The patterns are tied to this value: the 7.5 in the log and cactus ends is the centre of
    /// pixels 0 to 15, and their edge thresholds follow from it.
    /// </summary>
    public const int Size = 16;

    private static readonly Rgb DirtBrown = new(134, 96, 67);
    private static readonly Rgb GrassGreen = new(96, 160, 56);
    private static readonly Rgb Bark = new(102, 80, 50);
    private static readonly Rgb CactusGreen = new(76, 140, 48);

    public static Canvas Dirt() => Paint(1, (x, y, n) =>
    {
        var c = DirtBrown.Times(0.86 + 0.28 * Hash.Smooth(x, y, 3, 11) + 0.1 * (n - 0.5));
        var speck = Hash.Unit(x, y, 12);
        if (speck < 0.07) return DirtBrown.Times(0.68);
        if (speck > 0.95) return new Rgb(160, 124, 92);
        return c;
    });

    public static Canvas GrassTop() => Paint(2, (x, y, n) =>
    {
        var c = GrassGreen.Times(0.84 + 0.22 * Hash.Smooth(x, y, 4, 21) + 0.14 * (n - 0.5));
        return Hash.Unit(x, y, 22) < 0.1 ? c.Times(0.8) : c;
    });

    public static Canvas GrassSide()
    {
        var tile = Dirt();
        var top = GrassTop();
        for (var x = 0; x < Size; x++)
        {
            // The turf hangs over the dirt in ragged strands.
            var depth = 3 + (int)(Hash.Unit(x, 0, 31) * 3.0);
            // The depth is 3 to 5 rows; a hash of 0.5 gives 4, so rows 0 to 2 are plain turf and
            // row 3 is darkened.
            for (var y = 0; y < depth; y++) tile[x, y] = y == depth - 1 ? top[x, y].Times(0.8) : top[x, y];
        }
        return tile;
    }

    public static Canvas Stone() => Paint(3, (x, y, n) =>
    {
        var blotch = Hash.Smooth(x, y, 4, 41);
        var c = new Rgb(128, 128, 130).Times(0.82 + 0.26 * blotch + 0.1 * (n - 0.5));
        return Hash.Unit(x, y, 42) < 0.06 || (blotch < 0.22 && n < 0.5) ? c.Times(0.72) : c;
    });

    public static Canvas Sand() => Paint(4, (x, y, n) =>
    {
        var c = new Rgb(222, 210, 160).Times(0.93 + 0.08 * Hash.Smooth(x, y, 3, 51) + 0.06 * (n - 0.5));
        return Hash.Unit(x, y, 52) < 0.05 ? c.Times(0.86) : c;
    });

    public static Canvas LogSide() => Paint(5, (x, y, n) =>
    {
        // Bark runs along the trunk: each column has its own shade and a few deep grooves.
        var column = 0.82 + 0.3 * Hash.Unit(x, 0, 61);
        // Scaling x by 4 makes the noise cells 1.25 pixels wide but 5 tall, which stretches the
        // grooves along the trunk.
        var groove = Hash.Smooth(x * 4, y, 5, 62) < 0.3 ? 0.72 : 1.0;
        return Bark.Times(column * groove * (0.94 + 0.12 * n));
    });

    public static Canvas LogTop() => Paint(6, (x, y, n) =>
    {
        double dx = x - 7.5, dy = y - 7.5;
        var edge = Math.Max(Math.Abs(dx), Math.Abs(dy));
        // Edge distances go 0.5, 1.5 and so on up to 7.5, so 6.6 picks out just the outermost ring
        // of pixels as bark.
        if (edge > 6.6) return Bark.Times(0.9 + 0.15 * n);
        var ring = Math.Sqrt(dx * dx + dy * dy);
        var wood = new Rgb(182, 148, 94);
        return ((int)ring % 3 == 0 ? wood.Times(0.8) : wood).Times(0.95 + 0.08 * n);
    });

    public static Canvas Leaves() => Paint(7, (x, y, n) =>
    {
        var c = new Rgb(58, 128, 38).Times(0.76 + 0.4 * Hash.Smooth(x, y, 2, 71) + 0.12 * (n - 0.5));
        return Hash.Unit(x, y, 72) < 0.14 ? new Rgb(30, 72, 22) : c;
    });

    public static Canvas TallGrass()
    {
        var tile = new Canvas(Size, Size);
        for (var blade = 0; blade < 14; blade++)
        {
            var x0 = 1 + (int)(Hash.Unit(blade, 0, 81) * 14);
            var height = 6 + (int)(Hash.Unit(blade, 1, 81) * 10);
            var lean = (Hash.Unit(blade, 2, 81) - 0.5) * 0.7;
            var shade = 0.8 + 0.35 * Hash.Unit(blade, 3, 81);
            for (var h = 0; h < height; h++)
            {
                var x = (int)Math.Round(x0 + lean * h);
                var y = Size - 1 - h;
                // A height is at most 15, so y stays on the tile; it is the lean, up to 0.35 of a
                // column per row, that can carry a blade off the side and end it.
                if (!tile.Contains(x, y)) break;
                var tip = h / (double)height;
                tile[x, y] = GrassGreen.Times(shade * (0.8 + 0.45 * tip));
            }
        }
        return tile;
    }

    public static Canvas CactusSide() => Paint(8, (x, y, n) =>
    {
        // The border comes first because column 0 would also pass the spine test; spines are left
        // to columns 4, 8 and 12, for example at rows 2, 7 and 12 of column 4.
        if (x == 0 || x == Size - 1) return CactusGreen.Times(0.62);
        if (x % 4 == 2) return CactusGreen.Times(0.78 + 0.08 * n);
        // Little pale spines along the ridges.
        if (x % 4 == 0 && (y + x) % 5 == 1) return new Rgb(214, 218, 170);
        return CactusGreen.Times(0.95 + 0.12 * n);
    });

    public static Canvas CactusTop() => Paint(9, (x, y, n) =>
    {
        var edge = Math.Max(Math.Abs(x - 7.5), Math.Abs(y - 7.5));
        if (edge > 6.6) return CactusGreen.Times(0.62);
        if (edge > 5.6) return CactusGreen.Times(0.8);
        return new Rgb(112, 168, 70).Times(0.92 + 0.12 * n).Mix(new Rgb(190, 200, 120), edge < 1.6 ? 0.35 : 0);
    });

    public static Canvas CactusBottom() => Paint(10, (x, y, n) =>
    {
        var edge = Math.Max(Math.Abs(x - 7.5), Math.Abs(y - 7.5));
        return edge > 6.6 ? CactusGreen.Times(0.55) : new Rgb(150, 160, 96).Times(0.88 + 0.14 * n);
    });

    private static Canvas Paint(int salt, Func<int, int, double, Rgb> pixel)
    {
        var tile = new Canvas(Size, Size);
        for (var y = 0; y < Size; y++)
        {
            // Multiplying by 97 puts the grain salts at 97 and up, apart from the 11 to 81 that
            // the patterns pass to Hash directly.
            for (var x = 0; x < Size; x++) tile[x, y] = pixel(x, y, Hash.Unit(x, y, salt * 97));
        }
        return tile;
    }
}
