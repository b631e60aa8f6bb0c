using System.Numerics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Blockyard.Engine;

/// <summary>
/// How far away the surfaces of the last frame's world were, so the next frame can leave out the chunks that
/// lay wholly behind them. The frame's depth is read back once it is drawn, just before it is shown (when
/// the game waits for the driver anyway), and kept as the farthest depth of each square of 8 pixels.
/// A chunk is tested against the view the picture was drawn from, so turning the head hides nothing
/// wrongly; a chunk that comes into sight as the eye moves on shows one frame later. After a jump of the
/// eye, or on a screen of another size, the picture is not used. Reading costs about as much as drawing
/// some ten thousand triangles, so it is done only for frames with more, and only up to a little
/// above where the last picture still showed the world: the sky above hides nothing, and is taken to be as
/// far as can be. The squares are worked out on a pool thread while the frame is shown, and waited for
/// when the next frame asks for them. Elsewhere than Linux nothing is read and nothing is hidden.
/// </summary>
internal sealed unsafe partial class LastFrameDepth : IThreadPoolWorkItem
{
    private const int DepthComponent = 0x1902;
    private const int UnsignedInt = 0x1405;

    // Rows read above the highest square where the last picture showed the world, for the view to move.
    private const int RowsAboveTheWorld = 64;

    // Farther than this from the eye the picture was drawn from, it is not used.
    private const float FarthestStep = 4f;

    // A frame of fewer triangles than this does not read its depth: what it could leave out next frame
    // would not pay for the reading.
    public const int FewestTrianglesWorthReading = 20_000;

    private readonly DepthTiles tiles = new();
    private bool unreadable = !OperatingSystem.IsLinux();
    private uint[] pixels = [];
    private uint[] band = [];
    private float[] squares = [];
    private PictureView? drawn;
    private int rowsToRead;
    private readonly ManualResetEventSlim squaresDone = new(true);
    private bool squaresPending;
    private PictureView pendingView;
    private int pendingRows;
    private ExceptionDispatchInfo? squaresFailure;

    /// <summary>The picture held, if it may hide chunks of a frame drawn from this eye on a screen of this size.</summary>
    public DepthTiles? Suiting(Vector3 eye, int width, int height)
    {
        FinishSquares();
        if (tiles.IsEmpty) return null;
        var view = tiles.View;
        var suits = view.Width == width && view.Height == height && Vector3.DistanceSquared(eye, view.Eye) <= FarthestStep * FarthestStep;
        return suits ? tiles : null;
    }

    /// <summary>Notes the view the world of this frame was drawn from, for <see cref="Read"/>; null when nothing is to be read.</summary>
    public void Drawn(PictureView? view) => drawn = view;

    /// <summary>Reads the depth of the world noted as drawn, once the frame is finished; without one, nothing is hidden next frame.</summary>
    public void Read()
    {
        FinishSquares();
        tiles.Forget();
        if (drawn is not { } view || unreadable) return;
        drawn = null;
        var count = view.Width * view.Height;
        if (pixels.Length != count)
        {
            pixels = new uint[count];
            band = new uint[view.Width];
            var (across, up) = DepthTiles.SquaresOf(view.Width, view.Height);
            squares = new float[across * up];
            rowsToRead = view.Height;
        }
        var rows = Math.Min(rowsToRead, view.Height);
        try
        {
            // An error left by earlier calls must not be taken for this one's.
            for (var i = 0; i < 8 && glGetError() != 0; i++) { }
            fixed (uint* p = pixels) glReadPixels(0, 0, view.Width, rows, DepthComponent, UnsignedInt, p);
            if (glGetError() != 0) return;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unreadable = true;
            return;
        }
        pendingView = view;
        pendingRows = rows;
        squaresPending = true;
        squaresDone.Reset();
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Forgets the picture, as when no world is drawn.</summary>
    public void Forget()
    {
        FinishSquares();
        drawn = null;
        tiles.Forget();
    }

    // On a pool thread: the squares of the picture just read.
    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            FarthestOfSquares(pendingView.Width, pendingView.Height, pendingRows);
            tiles.Build(squares, pendingView);
        }
        catch (Exception e)
        {
            squaresFailure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            squaresDone.Set();
        }
    }

    // Waits for the squares being worked out, if any; what went wrong there goes wrong here.
    private void FinishSquares()
    {
        if (!squaresPending) return;
        squaresDone.Wait();
        squaresPending = false;
        if (squaresFailure is { } failure)
        {
            squaresFailure = null;
            tiles.Forget();
            failure.Throw();
        }
    }

    // Each square's farthest depth: the farthest of its rows first, column by column, then of its columns;
    // squares above the rows read are as far as can be. Notes how many rows to read next time.
    private void FarthestOfSquares(int width, int height, int rowsRead)
    {
        var across = DepthTiles.SquaresOf(width, height).Width;
        var size = DepthTiles.TileSize;
        var highestWorld = -1;
        for (var top = 0; top < height; top += size)
        {
            var line = squares.AsSpan(top / size * across, across);
            if (top >= rowsRead)
            {
                line.Fill(1f);
                continue;
            }
            var rows = Math.Min(size, rowsRead - top);
            var farthest = band.AsSpan(0, width);
            pixels.AsSpan(top * width, width).CopyTo(farthest);
            for (var row = 1; row < rows; row++) KeepFarther(farthest, pixels.AsSpan((top + row) * width, width));
            for (var x = 0; x < across; x++)
            {
                var most = 0u;
                foreach (var d in farthest.Slice(x * size, Math.Min(size, width - x * size))) most = Math.Max(most, d);
                line[x] = (float)(most / (double)uint.MaxValue);
            }
            if (line.IndexOfAnyExcept(1f) >= 0) highestWorld = top + rows;
        }
        // The world up to the top of what was read may go on above it: all rows next time.
        rowsToRead = highestWorld >= rowsRead ? height : Math.Clamp(highestWorld + RowsAboveTheWorld, RowsAboveTheWorld, height);
    }

    private static void KeepFarther(Span<uint> farthest, ReadOnlySpan<uint> row)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i + Vector<uint>.Count <= farthest.Length; i += Vector<uint>.Count)
            {
                Vector.Max(new Vector<uint>(farthest[i..]), new Vector<uint>(row[i..])).CopyTo(farthest[i..]);
            }
        }
        for (; i < farthest.Length; i++) farthest[i] = Math.Max(farthest[i], row[i]);
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1")]
    private static partial int glGetError();
}
