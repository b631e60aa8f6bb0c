using System.Runtime.InteropServices;
using Blockyard.World.Meshing;

namespace Blockyard.World.Chunks;

/// <summary>
/// Shows only the chunks a sight line from the camera can reach: from the camera's chunk the search steps
/// into a neighbour across a face when the chunk it leaves has a passage of open cells from the face it
/// was entered by to that face, when the step leads away from the camera's chunk along its axis (a straight
/// line never turns back), and when the neighbour lies in the view. Chunks under the ground and behind
/// hills are then not drawn, and a frame's draws follow what can be seen. Runs every frame before the
/// frame is drawn; a pass whose view and chunks are those of the last one keeps its findings.
/// </summary>
public sealed class CaveCulling : Component
{
    private readonly Queue<(Chunk Chunk, CubeFace Entry)> frontier = new(1024);
    private List<Chunk> shown = new(1024);
    private List<Chunk> shownBefore = new(1024);
    private long frame;
    // What the last pass was worked out from: while the eye's chunk, the view and the chunks stay as they
    // were (a player standing still in a world that is ready), what it found stands.
    private Vector3 lastHome;
    private ViewFrustum lastView;
    private ChunkSetVersion lastChunks;

    /// <summary>Chunks with something to draw that the last pass showed.</summary>
    public int ChunksShown { get; private set; }

    protected override void OnFrame()
    {
        var camera = Camera.Main;
        var display = GameEngine.Current.Display;
        if (camera == null) return;
        Run(camera.Position, camera.Frustum(display.Width / (float)Math.Max(1, display.Height)));
    }

    /// <summary>Shows the chunks reached from the eye within the view, and hides the others shown before.</summary>
    public void Run(Vector3 eye, ViewFrustum view)
    {
        var index = Chunk.Chuncks;
        var home = Chunk.Key(eye + CellFromDrawn);
        var chunks = GameWorld.Current.ChunkSet;
        if (chunks == lastChunks && home == lastHome && SameView(view, lastView)) return;
        (lastChunks, lastHome, lastView) = (chunks, home, view);

        frame++;
        (shown, shownBefore) = (shownBefore, shown);
        ChunksShown = 0;
        if (index.TryGetValue(home, out var start))
        {
            Search(start, home, view, index);
        }
        else
        {
            // An eye outside the streamed world sees it from outside: nothing can be ruled out.
            foreach (var c in index.Values)
            {
                c.culledFrame = frame;
                c.reachedBy = 0;
                Show(c);
            }
        }
        // Those shown before that this pass did not reach go.
        foreach (var c in shownBefore)
        {
            if (c.culledFrame != frame) SetShown(c, false);
        }
        shownBefore.Clear();
    }

    private void Search(Chunk start, Vector3 home, ViewFrustum view, Dictionary<Vector3, Chunk> index)
    {
        Reach(start, EntryFromEye);
        while (frontier.TryDequeue(out var step))
        {
            foreach (var exit in CubeFaces.All)
            {
                if (step.Entry != EntryFromEye && !FacePassages.Joins(step.Chunk.passages, step.Entry, exit)) continue;
                var next = Neighbour(step.Chunk, exit, index);
                if (next == null || !LeadsAway(next.pos, home, exit)) continue;
                var entry = Opposite(exit);
                // Reached by that face already: the view need not be asked again.
                if (next.culledFrame == frame && (next.reachedBy & (1 << (int)entry)) != 0) continue;
                if (!view.MayContain(next.pos - CellFromDrawn, next.pos - CellFromDrawn + ChunkSize)) continue;
                Reach(next, entry);
            }
        }
    }

    // Bit for bit: the same view answers every box the same.
    private static bool SameView(in ViewFrustum a, in ViewFrustum b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<ViewFrustum>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<ViewFrustum>(in b)));

    /// <summary>Whether the last pass showed the chunk.</summary>
    public bool Shows(Chunk c) => c.culledFrame == frame && c.reachedBy != 0;

    // The camera's chunk is entered from inside: every face of it leads on.
    private const CubeFace EntryFromEye = (CubeFace)6;

    private static readonly Vector3 ChunkSize = new(Chunk.Width, Chunk.Height, Chunk.Width);

    // A chunk's cubes are drawn one unit lower in x than its cells.
    private static readonly Vector3 CellFromDrawn = Vector3.UnitX;

    private void Reach(Chunk c, CubeFace entry)
    {
        if (c.culledFrame != frame)
        {
            c.culledFrame = frame;
            c.reachedBy = 0;
        }
        var bit = 1 << (int)entry;
        if ((c.reachedBy & bit) != 0) return;
        if (c.reachedBy == 0) Show(c);
        c.reachedBy |= bit;
        frontier.Enqueue((c, entry));
    }

    private void Show(Chunk c)
    {
        SetShown(c, true);
        shown.Add(c);
        if (c.HasGeometry) ChunksShown++;
    }

    private static void SetShown(Chunk c, bool visible)
    {
        c.Renderer?.Visible = visible;
        c.PlantRenderer?.Visible = visible;
    }

    private static Chunk? Neighbour(Chunk c, CubeFace exit, Dictionary<Vector3, Chunk> index)
    {
        var link = exit switch
        {
            CubeFace.Front => c.front,
            CubeFace.Back => c.back,
            CubeFace.Top => c.top,
            CubeFace.Bottom => c.bottom,
            CubeFace.Right => c.right,
            _ => c.left,
        };
        if (c.linkedAll || ChunkLinks.IsLive(link)) return link;
        var key = c.pos + CubeFaces.Normal(exit) * ChunkSize;
        return index.TryGetValue(key, out var found) ? found : null;
    }

    // The neighbour lies farther from the camera's chunk along the exit's axis than the chunk left.
    private static bool LeadsAway(Vector3 next, Vector3 home, CubeFace exit) => Vector3.Dot(next - home, CubeFaces.Normal(exit)) > 0;

    private static CubeFace Opposite(CubeFace face) => face switch
    {
        CubeFace.Front => CubeFace.Back,
        CubeFace.Back => CubeFace.Front,
        CubeFace.Top => CubeFace.Bottom,
        CubeFace.Bottom => CubeFace.Top,
        CubeFace.Right => CubeFace.Left,
        _ => CubeFace.Right,
    };
}
