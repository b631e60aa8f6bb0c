using System.Collections;
using Blockyard.Blocks;
using Blockyard.World.Meshing;

namespace Blockyard.Player;

/// <summary>
/// The look of a pickup: a small textured cube of its block, built over ten frames so no frame carries the
/// whole build. Single player's dropped blocks add their fall and their pickup to it; a served game shows the
/// server's pickups with it alone.
/// </summary>
public class PickupCube : Component
{
    /// <summary>A pickup's name is this and the block's; it shows at this scale.</summary>
    public const string PickupNamePrefix = "DropedI";
    public const float PickupScale = 0.3f;

    private readonly List<Vector3> vertices = [];
    private readonly List<int> triangles = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private Mesh? mesh;
    private Block? block;

    /// <summary>The block this pickup gives the player.</summary>
    public Block? CarriedBlock => block;

    /// <summary>The cube as built so far (none before the sixth frame).</summary>
    public Mesh? CubeMesh => mesh;

    /// <summary>Every pickup is drawn: the two parts come with it.</summary>
    protected override void OnCreate()
    {
        SceneObject.GetOrAddComponent<MeshFilter>();
        SceneObject.GetOrAddComponent<MeshRenderer>();
    }

    public void StartCube(Block b)
    {
        block = b;
        StartTask(GenerateCube(b));
    }

    /// <summary>One face per frame, then one mesh update per frame.</summary>
    public IEnumerator GenerateCube(Block b)
    {
        for (var i = 0; i < CubeFaces.All.Length; i++)
        {
            if (i > 0) yield return FrameWait.EndOfFrame;
            AddFace(CubeFaces.All[i], b);
        }
        mesh = new Mesh();
        yield return FrameWait.EndOfFrame;
        mesh.SetVertices(vertices);
        yield return FrameWait.EndOfFrame;
        mesh.SetTriangles(triangles);
        mesh.SetUvs(uvs);
        yield return FrameWait.EndOfFrame;
        // No colours: the pickup shows its tiles unshaded and untinted.
        mesh.SetColors(colors);
        yield return FrameWait.EndOfFrame;
        GetComponent<MeshFilter>()!.Mesh = mesh;
        if (GetComponent<BoxCollider>() is { } box) box.Center = new Vector3(0.5f, 0.5f, 0.5f);
    }

    // A face of the cube of cell (0, 0, 0): the cube spans -1 … 0 along x, 0 … 1 along y and z.
    private void AddFace(CubeFace face, Block b)
    {
        CubeFaces.AppendIndices(face, vertices.Count, triangles);
        CubeFaces.AppendTileCorners(face, b, CubeFaces.TileSize, uvs);
        CubeFaces.AppendVertices(face, 0, 0, 0, vertices);
    }
}
