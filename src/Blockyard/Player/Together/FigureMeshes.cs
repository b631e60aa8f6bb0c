using Blockyard.World;

namespace Blockyard.Player.Together;

/// <summary>
/// The meshes of the figure another player is drawn as: a body and a head, boxes painted from the figure
/// picture in the block art's style and lit as the blocks are (tops brightest). Objects never rotate, so a
/// figure turned some way is a mesh of its own; angles are rounded to steps and each mesh is made once per
/// world, so no frame builds meshes while the others look around.
/// </summary>
public sealed class FigureMeshes
{
    public const float BodyWidth = 0.6f;
    public const float BodyDepth = 0.32f;
    public const float BodyHeight = 1.3f;
    public const float HeadSize = 0.5f;

    /// <summary>Height of the top of the head above the feet.</summary>
    public const float Height = BodyHeight + HeadSize;

    public const int YawSteps = 64;
    public const int PitchSteps = 13;
    private const float GreatestPitch = 1.2f;

    // The picture is 64 × 32 pixels: the face, the back and sides of the head, the front and the side of the body.
    private static readonly (float U, float V, float W, float H) Face = (0f, 0f, 16f, 16f);
    private static readonly (float U, float V, float W, float H) HeadSide = (16f, 0f, 16f, 16f);
    private static readonly (float U, float V, float W, float H) HeadTop = (0f, 16f, 16f, 16f);
    private static readonly (float U, float V, float W, float H) BodyFront = (32f, 0f, 16f, 32f);
    private static readonly (float U, float V, float W, float H) BodySide = (48f, 0f, 16f, 32f);

    private readonly Dictionary<int, Mesh> bodies = new();
    private readonly Dictionary<int, Mesh> heads = new();

    /// <summary>The figure meshes of the current world.</summary>
    public static FigureMeshes Current => GameWorld.Current.Part<FigureMeshes>();

    public static int YawStep(float yaw) => (int)MathF.Round(yaw / MathF.Tau * YawSteps) & (YawSteps - 1);

    public static int PitchStep(float pitch) =>
        (int)MathF.Round((Math.Clamp(pitch, -GreatestPitch, GreatestPitch) + GreatestPitch) / (2f * GreatestPitch) * (PitchSteps - 1));

    /// <summary>The body turned to a yaw step, its feet at the origin.</summary>
    public Mesh Body(int yawStep)
    {
        if (bodies.TryGetValue(yawStep, out var mesh)) return mesh;
        var box = new Box(YawOf(yawStep), 0f, Vector3.Zero);
        box.Add(new Vector3(-BodyWidth / 2, 0f, -BodyDepth / 2), new Vector3(BodyWidth / 2, BodyHeight, BodyDepth / 2), BodyFront, BodySide, BodySide);
        bodies.Add(yawStep, mesh = box.ToMesh("Figure body"));
        return mesh;
    }

    /// <summary>The head turned to a yaw step and tilted to a pitch step about the neck, the feet at the origin.</summary>
    public Mesh Head(int yawStep, int pitchStep)
    {
        var key = yawStep * PitchSteps + pitchStep;
        if (heads.TryGetValue(key, out var mesh)) return mesh;
        var pitch = pitchStep / (float)(PitchSteps - 1) * 2f * GreatestPitch - GreatestPitch;
        var box = new Box(YawOf(yawStep), pitch, new Vector3(0f, BodyHeight, 0f));
        const float half = HeadSize / 2;
        box.Add(new Vector3(-half, 0f, -half), new Vector3(half, HeadSize, half), Face, HeadSide, HeadTop);
        heads.Add(key, mesh = box.ToMesh("Figure head"));
        return mesh;
    }

    private static float YawOf(int step) => step * MathF.Tau / YawSteps;

    /// <summary>Boxes in a frame of their own: turned by a yaw, tilted by a pitch, about a pivot.</summary>
    private sealed class Box(float yaw, float pitch, Vector3 pivot)
    {
        private const float PictureWidth = 64f;
        private const float PictureHeight = 32f;

        private readonly List<Vector3> vertices = new();
        private readonly List<int> triangles = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<Color> colours = new();

        /// <summary>A box from min to max; the front (+z) shows the front picture, the top the top one, the rest the side one.</summary>
        public void Add(Vector3 min, Vector3 max, (float, float, float, float) front, (float, float, float, float) side, (float, float, float, float) top)
        {
            Vector3 a = min, b = max;
            // Each face from its lower left as seen from outside; the world is left-handed, so seen from in
            // front the figure's +x side is on the viewer's left.
            Quad(new(b.X, a.Y, b.Z), new(a.X, a.Y, b.Z), new(a.X, b.Y, b.Z), new(b.X, b.Y, b.Z), front, 0.95f);
            Quad(new(a.X, a.Y, a.Z), new(b.X, a.Y, a.Z), new(b.X, b.Y, a.Z), new(a.X, b.Y, a.Z), side, 0.75f);
            Quad(new(b.X, a.Y, a.Z), new(b.X, a.Y, b.Z), new(b.X, b.Y, b.Z), new(b.X, b.Y, a.Z), side, 0.85f);
            Quad(new(a.X, a.Y, b.Z), new(a.X, a.Y, a.Z), new(a.X, b.Y, a.Z), new(a.X, b.Y, b.Z), side, 0.85f);
            Quad(new(b.X, b.Y, b.Z), new(a.X, b.Y, b.Z), new(a.X, b.Y, a.Z), new(b.X, b.Y, a.Z), top, 1f);
            Quad(new(b.X, a.Y, a.Z), new(a.X, a.Y, a.Z), new(a.X, a.Y, b.Z), new(b.X, a.Y, b.Z), top, 0.6f);
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh { Name = name };
            mesh.SetVertices(vertices);
            mesh.SetTriangles(triangles);
            mesh.SetUvs(uvs);
            mesh.SetColors(colours);
            mesh.RecalculateNormals();
            return mesh;
        }

        // Corners from the lower left, counter-clockwise as seen from outside; tiles are given in the picture's rows from the top.
        private void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, (float U, float V, float W, float H) tile, float light)
        {
            var first = vertices.Count;
            vertices.Add(Place(p0));
            vertices.Add(Place(p1));
            vertices.Add(Place(p2));
            vertices.Add(Place(p3));
            var (u0, u1) = (tile.U / PictureWidth, (tile.U + tile.W) / PictureWidth);
            // Texture coordinates count from the picture's bottom row.
            var (bottom, top) = (1f - (tile.V + tile.H) / PictureHeight, 1f - tile.V / PictureHeight);
            uvs.Add(new Vector2(u0, bottom));
            uvs.Add(new Vector2(u1, bottom));
            uvs.Add(new Vector2(u1, top));
            uvs.Add(new Vector2(u0, top));
            var shade = new Color(light, light, light, 1f);
            for (var i = 0; i < 4; i++) colours.Add(shade);
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }

        // Tilt about the pivot's x axis (looking up lifts the front), then turn about the vertical.
        private Vector3 Place(Vector3 p)
        {
            var (sinP, cosP) = MathF.SinCos(pitch);
            var tilted = new Vector3(p.X, p.Y * cosP + p.Z * sinP, p.Z * cosP - p.Y * sinP);
            var (sinY, cosY) = MathF.SinCos(yaw);
            var turned = new Vector3(tilted.X * cosY + tilted.Z * sinY, tilted.Y, tilted.Z * cosY - tilted.X * sinY);
            return pivot + turned;
        }
    }
}
