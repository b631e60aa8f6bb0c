using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// The farthest depth in each square of a drawn picture, over squares of 8 pixels and every doubling of
/// that up to the whole picture, so that a box can be told to lie wholly behind what the picture showed
/// (the land beyond a hill) with a look at a few squares. Only a box that lands wholly inside the picture,
/// in front of the eye, and behind the farthest surface of every square it covers counts as hidden:
/// what the picture did not show is never taken to hide anything.
/// </summary>
internal sealed class DepthTiles
{
    public const int TileSize = 8;

    // A box must lie so many steps of a 24-bit depth buffer behind a square's farthest surface, for the
    // rounding of the depth written.
    private const double Margin = 4.0 / (1 << 24);

    // Squares looked at along each side of a box's picture at most, at the finest level that allows it.
    private const int MostSquaresAcross = 32;

    private readonly List<float[]> levels = new();
    private readonly List<(int Width, int Height)> sizes = new();
    private PictureView view;
    private float acrossScale, upScale;

    /// <summary>Whether a picture is held.</summary>
    public bool IsEmpty { get; private set; } = true;

    /// <summary>The view the picture held was drawn from.</summary>
    public PictureView View => view;

    /// <summary>Squares of the finest level across and up a picture of the view's size.</summary>
    public static (int Width, int Height) SquaresOf(int width, int height) => ((width + TileSize - 1) / TileSize, (height + TileSize - 1) / TileSize);

    /// <summary>
    /// Takes in the farthest depth of each square of <see cref="TileSize"/> pixels of a picture drawn from
    /// the view, rows from the bottom up, each from 0 at the near plane to 1 at the far one.
    /// </summary>
    public void Build(ReadOnlySpan<float> farthest, in PictureView from)
    {
        var (width, height) = SquaresOf(from.Width, from.Height);
        if (from.Width <= 0 || from.Height <= 0 || farthest.Length < width * height) throw new ArgumentException("The depth squares do not fill their view.", nameof(farthest));
        view = from;
        acrossScale = from.AcrossScale;
        upScale = from.UpScale;
        Size(width, height);
        farthest[..(width * height)].CopyTo(levels[0]);
        for (var level = 1; level < levels.Count; level++) Halve(level);
        IsEmpty = false;
    }

    /// <summary>Forgets the picture: nothing is hidden until the next one.</summary>
    public void Forget() => IsEmpty = true;

    /// <summary>Whether the box lay wholly behind the surfaces of the picture held.</summary>
    public bool Hides(Vector3 min, Vector3 max)
    {
        if (IsEmpty) return false;
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue, nearest = float.MaxValue;
        for (var corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z) - view.Eye;
            var along = Vector3.Dot(p, view.Forward);
            if (along < view.Near) return false;
            var x = Vector3.Dot(p, view.Right) * acrossScale / along;
            var y = Vector3.Dot(p, view.Up) * upScale / along;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
            bottom = MathF.Min(bottom, y);
            top = MathF.Max(top, y);
            nearest = MathF.Min(nearest, along);
        }
        if (left < -1f || right > 1f || bottom < -1f || top > 1f) return false;
        var (width, height) = sizes[0];
        var x0 = Square(left, view.Width, width);
        var x1 = Square(right, view.Width, width);
        var y0 = Square(bottom, view.Height, height);
        var y1 = Square(top, view.Height, height);
        var level = 0;
        while ((x1 - x0 >= MostSquaresAcross || y1 - y0 >= MostSquaresAcross) && level + 1 < levels.Count)
        {
            x0 >>= 1;
            x1 >>= 1;
            y0 >>= 1;
            y1 >>= 1;
            level++;
        }
        var squares = levels[level];
        var across = sizes[level].Width;
        var boxDepth = view.DepthAt(nearest);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (squares[y * across + x] + Margin >= boxDepth) return false;
            }
        }
        return true;
    }

    // The square of the finest level holding the pixel at a place from -1 to 1 along a side of so many pixels.
    private static int Square(float place, int pixels, int squares) =>
        Math.Clamp((int)((place + 1f) * 0.5f * pixels) / TileSize, 0, squares - 1);

    private void Size(int width, int height)
    {
        if (sizes.Count > 0 && sizes[0] == (width, height)) return;
        levels.Clear();
        sizes.Clear();
        while (true)
        {
            levels.Add(new float[width * height]);
            sizes.Add((width, height));
            if (width == 1 && height == 1) break;
            width = (width + 1) / 2;
            height = (height + 1) / 2;
        }
    }

    private void Halve(int level)
    {
        var (fineWidth, fineHeight) = sizes[level - 1];
        var (width, height) = sizes[level];
        var fine = levels[level - 1];
        var coarse = levels[level];
        for (var y = 0; y < height; y++)
        {
            var y0 = 2 * y;
            var y1 = Math.Min(y0 + 1, fineHeight - 1);
            for (var x = 0; x < width; x++)
            {
                var x0 = 2 * x;
                var x1 = Math.Min(x0 + 1, fineWidth - 1);
                coarse[y * width + x] = MathF.Max(
                    MathF.Max(fine[y0 * fineWidth + x0], fine[y0 * fineWidth + x1]),
                    MathF.Max(fine[y1 * fineWidth + x0], fine[y1 * fineWidth + x1]));
            }
        }
    }
}
