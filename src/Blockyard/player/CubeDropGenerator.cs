using System.Collections;
using System.Numerics;
using Blockyard.Engine;

namespace Blockyard;

/// <summary>
/// A dropped block: builds a small textured cube of its block over ten frames, falls under physics, and
/// goes into the player's inventory once the player comes near.
/// </summary>
public class CubeDropGenerator : Component
{
    private readonly List<Vector3> vertices;
    private readonly List<int> triangulos;
    private readonly List<Vector2> uvs;
    private readonly List<Color> colors;
    private readonly float TextureOffset;
    private Mesh? mesh;
    private SceneObject? player;
    private readonly Vector3 takeCubeOffset;
    private Block? block;

    public CubeDropGenerator()
    {
        vertices = new List<Vector3>();
        triangulos = new List<int>();
        uvs = new List<Vector2>();
        colors = new List<Color>();
        TextureOffset = 0.041666668f;
        takeCubeOffset = new Vector3(0, 1, 0);
    }

    /// <summary>The block this pickup gives the player.</summary>
    public Block? CarriedBlock => block;

    /// <summary>The cube as built so far (none before the sixth frame).</summary>
    public Mesh? CubeMesh => mesh;

    /// <summary>Every pickup is drawn, has a box and falls: the four parts come with it.</summary>
    protected override void OnCreate()
    {
        SceneObject.GetOrAddComponent<MeshFilter>();
        SceneObject.GetOrAddComponent<BoxCollider>();
        SceneObject.GetOrAddComponent<MeshRenderer>();
        SceneObject.GetOrAddComponent<Rigidbody>();
    }

    public void StartCube(Block b)
    {
        block = b;
        StartTask(GenerateCube(b));
    }

    /// <summary>One face per frame, then one mesh update per frame, so no frame carries the whole build.</summary>
    public IEnumerator GenerateCube(Block b)
    {
        AddCubeFront(0, 0, 0, b);
        yield return FrameWait.EndOfFrame;
        AddCubeBack(0, 0, 0, b);
        yield return FrameWait.EndOfFrame;
        AddCubeTop(0, 0, 0, b);
        yield return FrameWait.EndOfFrame;
        AddCubeBottom(0, 0, 0, b);
        yield return FrameWait.EndOfFrame;
        AddCubeRight(0, 0, 0, b);
        yield return FrameWait.EndOfFrame;
        AddCubeLeft(0, 0, 0, b);
        mesh = new Mesh();
        yield return FrameWait.EndOfFrame;
        mesh.SetVertices(vertices);
        yield return FrameWait.EndOfFrame;
        mesh.SetTriangles(triangulos);
        mesh.SetUvs(uvs);
        yield return FrameWait.EndOfFrame;
        // No colours: the pickup shows its tiles unshaded and untinted.
        mesh.SetColors(colors);
        yield return FrameWait.EndOfFrame;
        GetComponent<MeshFilter>()!.Mesh = mesh;
        GetComponent<BoxCollider>()!.Center = new Vector3(0.5f, 0.5f, 0.5f);
    }

    public void AddCubeFront(int x, int y, int z, Block b) => AddFace(CubeFace.Front, x, y, z, b);

    public void AddCubeBack(int x, int y, int z, Block b) => AddFace(CubeFace.Back, x, y, z, b);

    public void AddCubeTop(int x, int y, int z, Block b) => AddFace(CubeFace.Top, x, y, z, b);

    public void AddCubeBottom(int x, int y, int z, Block b) => AddFace(CubeFace.Bottom, x, y, z, b);

    public void AddCubeRight(int x, int y, int z, Block b) => AddFace(CubeFace.Right, x, y, z, b);

    public void AddCubeLeft(int x, int y, int z, Block b) => AddFace(CubeFace.Left, x, y, z, b);

    /// <summary>The pickup test: collected once the player's feet are less than one unit away.</summary>
    protected override void OnFrame()
    {
        // A paused world keeps its pickups where they lie.
        if (Time.Paused) return;
        if (player == null || player.IsDestroyed)
        {
            player = SceneObject.FindWithTag(GameScene.PlayerTag);
            if (player == null) return;
        }
        var feet = player.Position - takeCubeOffset;
        if (Vector3.Distance(SceneObject.Position, feet) >= 1f) return;
        var inventory = player.GetComponent<PlayerInventory>();
        if (inventory == null || block == null) return;
        // A full inventory leaves the block lying where it is, instead of losing it.
        if (inventory.AddItem(block, 1) > 0) return;
        SceneObject.Destroy();
    }

    private void AddFace(CubeFace face, int x, int y, int z, Block b)
    {
        CubeFaces.AppendIndices(face, vertices.Count, triangulos);
        CubeFaces.AppendTileCorners(face, b, TextureOffset, uvs);
        CubeFaces.AppendVertices(face, x, y, z, vertices);
    }
}
