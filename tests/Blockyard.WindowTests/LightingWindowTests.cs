using System.Numerics;
using Blockyard.Engine;

namespace Blockyard.WindowTests;

/// <summary>
/// The light the window draws the world in: faces lit by the way they look, the scene's brightness over
/// all of them, and the sun and the moon in the sky.
/// </summary>
[Collection(WindowInThisProcess.Name)]
public sealed class LightingWindowTests : IDisposable
{
    private static readonly Color Sky = new(0.3f, 0f, 0f, 1f);
    private readonly WindowedEngine game = new();
    private readonly Camera camera;

    public LightingWindowTests()
    {
        game.Engine.AddScene(new SceneDefinition("Lighting", () =>
        {
            var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            eye.AddComponent<Camera>();
        }));
        game.Engine.LoadScene("Lighting");
        game.Steps(1);
        camera = Camera.Main!;
        game.Engine.Light.Sky = Sky;
        game.Engine.Light.Fog = Sky;
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(true, 0.7f)]
    [InlineData(false, 1f)]
    public void ACubeSeenFromAboveShowsItsTopBrightestThenItsZFaceThenItsXFace(bool litByFace, float brightness)
    {
        PlaceCubeInView(Cube(grouped: false), new Material("White") { DoubleSided = true, LitByFaceDirection = litByFace }, brightness, batched: false);

        game.Steps(2);
        AssertFacesLit(game.Shoot("cube.png"), litByFace, brightness);
    }

    // Regions of merged faces light their faces in their colours instead: from the faces' groups, or for a
    // mesh without groups from each triangle's own normal.
    [Theory]
    [InlineData(true, 0.7f, true)]
    [InlineData(true, 1f, false)]
    [InlineData(false, 1f, true)]
    public void ABatchedCubeOfRepeatedTilesIsLitAsAnyCube(bool litByFace, float brightness, bool grouped)
    {
        PlaceCubeInView(Cube(grouped), new Material("Tiles") { LitByFaceDirection = litByFace, TileSize = 1f }, brightness, batched: true);

        game.Steps(2);
        AssertFacesLit(game.Shoot("batched-cube.png"), litByFace, brightness);
    }

    // From above and in front, to the left: the top, the face toward −z and the face toward −x show.
    private void PlaceCubeInView(Mesh mesh, Material material, float brightness, bool batched)
    {
        camera.Yaw = 0.5f;
        camera.Pitch = -0.6f;
        game.Engine.Light.Brightness = brightness;
        var cube = new SceneObject("Cube") { Position = camera.Forward * 3f - new Vector3(0.5f, 0.5f, 0.5f) };
        cube.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Batched = batched;
        renderer.Material = material;
    }

    private static void AssertFacesLit(Screenshot shot, bool litByFace, float brightness)
    {
        var faces = litByFace ? new[] { 1f, 0.8f, 0.6f } : [1f];
        foreach (var face in faces)
        {
            var grey = Grey(face * brightness);
            Assert.True(shot.FractionNear(grey) > 0.003, $"no face shows the grey {grey}");
        }
        var unseen = litByFace ? new[] { 0.5f } : [0.8f, 0.6f];
        foreach (var face in unseen)
        {
            var grey = Grey(face * brightness);
            Assert.True(shot.FractionNear(grey) < 0.001, $"the grey {grey} of a face that does not show is drawn");
        }
    }

    [Fact]
    public void TheSunShowsWhereItStandsTheMoonOppositeAndNeitherBelowTheHorizon()
    {
        camera.Pitch = 0.6f;
        var centre = () => game.Shoot("sky.png").PixelAt(640, 360);

        game.Engine.Light.SunDirection = camera.Forward;
        game.Steps(2);
        var sun = centre();
        Assert.True(sun.R > 0.9f && sun.G > 0.8f && sun.B < 0.75f, $"the sun shows {sun}");
        // A whole square about 9° across: 82 pixels of the picture's 720 rows, which span 70°.
        var shot = game.Shoot("sun.png");
        Assert.InRange(shot.FractionNear(sun) * shot.Width * shot.Height, 78 * 78, 86 * 86);

        game.Engine.Light.SunDirection = -camera.Forward;
        game.Steps(2);
        var moon = centre();
        Assert.True(moon.B > moon.R && moon.R > 0.7f, $"the moon shows {moon}");

        // Looking down, the sun stands in the view but below the horizon.
        camera.Pitch = -0.6f;
        game.Engine.Light.SunDirection = camera.Forward;
        game.Steps(2);
        Assert.Equal(Grey(0f) with { R = Sky.R }, Round(centre()));

        game.Engine.Light.SunDirection = Vector3.Zero;
        camera.Pitch = 0.6f;
        game.Steps(2);
        Assert.Equal(Grey(0f) with { R = Sky.R }, Round(centre()));
    }

    private static Color Grey(float level) => new(level, level, level, 1f);

    private static Color Round(Color c) => new(MathF.Round(c.R, 1), MathF.Round(c.G, 1), MathF.Round(c.B, 1), 1f);

    // A white unit cube from the origin with its faces wound to face out, the first corners' cross product
    // pointing away from it, and its tiles' origins; with groups, its faces go face direction by direction.
    private static Mesh Cube(bool grouped)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var groups = new List<FacingGroup>();
        void Face(Vector3 corner, Vector3 u, Vector3 v)
        {
            var first = vertices.Count;
            vertices.AddRange([corner, corner + u, corner + u + v, corner + v]);
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            groups.Add(new FacingGroup(Vector3.Cross(u, v), 6));
        }
        Face(Vector3.Zero, Vector3.UnitY, Vector3.UnitX);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        var mesh = new Mesh();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.SetUvs([.. vertices.Select(_ => Vector2.Zero)]);
        mesh.SetTileOrigins([.. vertices.Select(_ => Vector2.Zero)]);
        mesh.SetColors([.. vertices.Select(_ => Color.White)]);
        if (grouped) mesh.SetFacingGroups(groups.ToArray());
        return mesh;
    }
}
