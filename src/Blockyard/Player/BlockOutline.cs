using Blockyard.World.Meshing;

namespace Blockyard.Player;

/// <summary>The look of the targeted-cube highlight: the twelve edges of a unit cube as thin dark bars.</summary>
public static class BlockOutline
{
    // A hair larger than the cube, so the bars are not hidden inside its faces.
    private const float HalfSize = 0.502f;
    private const float HalfThickness = 0.012f;

    public static readonly Color Dark = new(0.08f, 0.08f, 0.08f, 1f);

    /// <summary>
    /// The highlight object: its position is the centre of the cube it marks. Its mesh is made the first time
    /// it marks one (<see cref="Show"/>), not in the game scene's first frame, which readies the ground.
    /// </summary>
    public static SceneObject Create()
    {
        var o = new SceneObject("Block Highlight") { Position = PlayerController.HiddenHighlight };
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>().Material = new Material("Block Highlight") { Tint = Dark, DoubleSided = true };
        return o;
    }

    /// <summary>Puts the highlight on the cube centred at <paramref name="centre"/>.</summary>
    public static void Show(SceneObject highlight, Vector3 centre)
    {
        if (highlight.GetComponent<MeshFilter>() is { Mesh: null } filter) filter.Mesh = BuildMesh();
        highlight.Position = centre;
    }

    public static Mesh BuildMesh()
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var axis = 0; axis < 3; axis++)
        {
            foreach (var a in new[] { -HalfSize, HalfSize })
            {
                foreach (var b in new[] { -HalfSize, HalfSize })
                {
                    var centre = axis switch
                    {
                        0 => new Vector3(0, a, b),
                        1 => new Vector3(a, 0, b),
                        _ => new Vector3(a, b, 0),
                    };
                    var half = new Vector3(HalfThickness);
                    half = axis switch
                    {
                        0 => half with { X = HalfSize + HalfThickness },
                        1 => half with { Y = HalfSize + HalfThickness },
                        _ => half with { Z = HalfSize + HalfThickness },
                    };
                    CubeFaces.AppendBox(centre - half, centre + half, vertices, triangles);
                }
            }
        }
        var mesh = new Mesh { Name = "Block Highlight" };
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        var uvs = new List<Vector2>(vertices.Count);
        var colors = new List<Color>(vertices.Count);
        for (var i = 0; i < vertices.Count; i++)
        {
            uvs.Add(Vector2.Zero);
            colors.Add(Color.White);
        }
        mesh.SetUvs(uvs);
        mesh.SetColors(colors);
        return mesh;
    }
}
