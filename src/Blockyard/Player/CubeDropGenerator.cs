using System.Collections;
using Blockyard.Blocks;
using Blockyard.Player.Inventory;
using Blockyard.Settings;
using Blockyard.World.Chunks;
using Blockyard.World.Meshing;

namespace Blockyard.Player;

/// <summary>
/// A dropped block: builds a small textured cube of its block over ten frames, falls under physics, and
/// goes into the player's inventory once the player comes near.
/// </summary>
public class CubeDropGenerator : Component
{
    /// <summary>A pickup's name is this and the block's; it shows at this scale.</summary>
    public const string PickupNamePrefix = "DropedI";
    public const float PickupScale = 0.3f;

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
        TextureOffset = CubeFaces.TileSize;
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

    /// <summary>The small falling cube a broken block leaves, at the point on the drawn cube the aim started from.</summary>
    public static void Drop(Chunk from, Block broken, Vector3 worldPos)
    {
        var drop = new SceneObject(PickupNamePrefix + broken.BlockName);
        drop.AddComponent<CubeDropGenerator>().StartCube(broken);
        drop.GetComponent<MeshRenderer>()!.Material = from.GetComponent<MeshRenderer>()?.Material;
        drop.Position = worldPos - new Vector3(1, 0, 0);
        drop.LocalScale = new Vector3(PickupScale);
        drop.Layer = Layers.Pickups;
    }

    public void StartCube(Block b)
    {
        block = b;
        StartTask(GenerateCube(b));
    }

    /// <summary>One face per frame, then one mesh update per frame, so no frame carries the whole build.</summary>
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
        mesh.SetTriangles(triangulos);
        mesh.SetUvs(uvs);
        yield return FrameWait.EndOfFrame;
        // No colours: the pickup shows its tiles unshaded and untinted.
        mesh.SetColors(colors);
        yield return FrameWait.EndOfFrame;
        GetComponent<MeshFilter>()!.Mesh = mesh;
        GetComponent<BoxCollider>()!.Center = new Vector3(0.5f, 0.5f, 0.5f);
    }

    /// <summary>The pickup test: collected once the player's feet are less than one unit away.</summary>
    protected override void OnFrame()
    {
        // A paused world keeps its pickups where they lie.
        if (Time.Paused) return;
        if (player == null || player.IsDestroyed)
        {
            player = SceneObject.FindWithTag(PlayerBody.Tag);
            if (player == null) return;
        }
        var feet = player.Position - takeCubeOffset;
        if (Vector3.Distance(SceneObject.Position, feet) >= 1f) return;
        var inventory = player.GetComponent<PlayerInventory>();
        if (inventory == null || block == null) return;
        // A full inventory leaves the block lying where it is, instead of losing it.
        if (inventory.AddItem(block, 1) > 0) return;
        Audio.Play(GameSounds.Pickup);
        SceneObject.Destroy();
    }

    // A face of the cube of cell (0, 0, 0): the pickup's box spans -1 … 0 along x, 0 … 1 along y and z.
    private void AddFace(CubeFace face, Block b)
    {
        CubeFaces.AppendIndices(face, vertices.Count, triangulos);
        CubeFaces.AppendTileCorners(face, b, TextureOffset, uvs);
        CubeFaces.AppendVertices(face, 0, 0, 0, vertices);
    }
}
