using System.Numerics;

namespace Blockyard.Engine.Tests;

public class DepthTilesTests
{
    // Looking along +z from the origin with a 90° view, on a picture of 100 × 60 pixels: 13 × 8 squares,
    // the last column and row only partly inside it.
    private static readonly PictureView View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, MathF.PI / 2f, 0.05f, 400f, 100, 60);
    private const int Across = 13;
    private const int Up = 8;

    public enum Gap { None, Centre, RightOfCentre }

    public static TheoryData<string, Vector3, Vector3, Gap, bool> Boxes => new()
    {
        { "behind the wall", new(-1f, -1f, 20f), new(1f, 1f, 21f), Gap.None, true },
        { "reaching in front of the wall", new(-1f, -1f, 9f), new(1f, 1f, 21f), Gap.None, false },
        { "just behind the wall's own depth", new(-1f, -1f, 10f), new(1f, 1f, 11f), Gap.None, false },
        { "behind the wall where a gap shows the sky", new(-1f, -1f, 20f), new(1f, 1f, 21f), Gap.Centre, false },
        { "behind the wall beside the gap", new(-9f, 4f, 20f), new(-8f, 5f, 21f), Gap.Centre, true },
        { "on the right, where a gap on the right shows the sky", new(3f, -0.5f, 20f), new(4f, 0.5f, 21f), Gap.RightOfCentre, false },
        { "on the left, where only the right has a gap", new(-4f, -0.5f, 20f), new(-3f, 0.5f, 21f), Gap.RightOfCentre, true },
        { "reaching out of the picture", new(18f, -1f, 20f), new(40f, 1f, 21f), Gap.None, false },
        { "reaching behind the eye", new(-1f, -1f, -5f), new(1f, 1f, 21f), Gap.None, false },
        { "over nearly all of the picture, its last squares too", new(-32.9f, -19.8f, 20f), new(32.9f, 19.8f, 21f), Gap.None, true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void OnlyABoxWhollyBehindWhatThePictureShowedIsHidden(string box, Vector3 min, Vector3 max, Gap gap, bool hidden)
    {
        var tiles = new DepthTiles();

        tiles.Build(WallAtTen(gap), View);

        Assert.True(tiles.Hides(min, max) == hidden, box);
    }

    [Fact]
    public void AForgottenPictureHidesNothing()
    {
        var tiles = new DepthTiles();
        Assert.False(tiles.Hides(new(-1f, -1f, 20f), new(1f, 1f, 21f)));

        tiles.Build(WallAtTen(Gap.None), View);
        tiles.Forget();

        Assert.False(tiles.Hides(new(-1f, -1f, 20f), new(1f, 1f, 21f)));
    }

    [Fact]
    public void SquaresThatDoNotFillTheirViewAreRefused() =>
        Assert.Throws<ArgumentException>(() => new DepthTiles().Build(new float[Across * Up - 1], View));

    // A wall 10 units ahead over all of the picture, but for the squares of the gap, where the sky shows.
    private static float[] WallAtTen(Gap gap)
    {
        var squares = new float[Across * Up];
        Array.Fill(squares, (float)View.DepthAt(10f));
        // The picture's middle is at pixel (50, 30): squares 6 across and 3 up; a box 3 to 4 units to the
        // right at 20 ahead falls on pixels 54 to 56, squares 6 and 7.
        if (gap == Gap.Centre) squares[3 * Across + 6] = 1f;
        if (gap == Gap.RightOfCentre)
        {
            squares[3 * Across + 7] = 1f;
            squares[4 * Across + 7] = 1f;
        }
        return squares;
    }
}
