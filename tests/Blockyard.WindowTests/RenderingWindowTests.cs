/*
 * Puts flat quads in front of a fixed camera, runs a few frames and checks single pixels of a
 * screenshot or the number of meshes held on the GPU. The constructor loads a scene holding only
 * the camera; each test then adds its own objects through Show and Quad. The pixel positions
 * follow from the camera's field of view and a 1280 × 720 picture, so moving a quad or resizing
 * the window means working them out again.
 */
using System.Numerics;
using Blockyard.Engine;
using Blockyard.Settings;

namespace Blockyard.WindowTests;

/// <summary>
/// The window's drawing of meshes, seen from a camera at the origin looking along +z: at distance z the
/// picture spans ±1.245·z across and ±0.700·z up and down (70° vertical field of view, 16:9).
/// </summary>
[Collection(WindowInThisProcess.Name)]
public sealed class RenderingWindowTests : IDisposable
{
    private static readonly Color Sky = GameSky.Daylight;
    private readonly WindowedEngine game = new();

    public RenderingWindowTests()
    {
        game.Engine.AddScene(new SceneDefinition("Rendering", () =>
        {
            var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            eye.AddComponent<Camera>();
        }));
        game.Engine.LoadScene("Rendering");
        game.Steps(1);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void PlantsAreCutOutAndSeenFromBehindWhileSolidFacesShowOnlyTheirFront()
    {
        // Left: a plant-like quad turned away from the camera, its texture half red, half clear.
        var halfClear = new Texture("Half clear", 2, 1, [255, 0, 0, 255, 255, 255, 255, 0]);
        Show("Plant", Quad(-4, -2, -1, 2, 4, facingCamera: false),
            new Material("Plants") { MainTexture = halfClear, DoubleSided = true, AlphaCutout = true });
        // Right: a solid quad turned away from the camera.
        Show("Back face", Quad(1, -2, 4, 2, 4, facingCamera: false), new Material("Blocks") { Tint = Color.Red });

        game.Steps(2);
        var shot = game.Shoot("cutout.png");

        // At depth 4 one unit covers about 128.5 pixels. The plant spans x from -4 to -1, so its
        // halves have their middles at -3.25 and -1.75: 640 - 418 = 222 and 640 - 225 = 415. The
        // solid quad's middle, 2.5, falls on 961.
        AssertNear(Color.Red, shot.PixelAt(222, 360), "the opaque half of the plant");
        AssertNear(Sky, shot.PixelAt(415, 360), "the clear half of the plant");
        AssertNear(Sky, shot.PixelAt(961, 360), "a solid face seen from behind");
    }

    [Fact]
    public void DistantThingsFadeIntoTheSkyWithTheFogFullAtItsEnd()
    {
        var red = new Material("Red") { Tint = Color.Red };
        Show("Near", Quad(-2, -0.5f, 2, 0.5f, 4, facingCamera: true), red);
        Show("Misty", Quad(-10, 15, 10, 25, 60, facingCamera: true), red);
        Show("Beyond the fog", Quad(-10, -25, 10, -15, 100, facingCamera: true), red);

        game.Steps(2);
        var shot = game.Shoot("fog.png");

        AssertNear(Color.Red, shot.PixelAt(640, 360), "a near face");
        // The middle of this face is 20 up at depth 60, where half the picture's height spans 42:
        // 20 / 42 of 360 rows is 171 above the centre, row 188. It must differ from both red and
        // sky to show a partial fade.
        var misty = shot.PixelAt(640, 188);
        Assert.True(Distance(misty, Color.Red) > 0.3f && Distance(misty, Sky) > 0.3f, $"a face inside the fog shows {misty}");
        AssertNear(Sky, shot.PixelAt(640, 532), "a face beyond the fog's end");
    }

    [Fact]
    public void MeshesAreUploadedAgainWhenChangedAndFreedWhenReleasedOrNoLongerShown()
    {
        var white = new Material("White");
        var changing = Show("Changing", Quad(-4, -2, -1, 2, 4, facingCamera: true), white);
        var released = Show("Released", Quad(1, -2, 4, 2, 4, facingCamera: true), white);
        game.Steps(2);
        Assert.Equal(2, game.Display.GpuMeshCount);

        var mesh = changing.GetComponent<MeshFilter>()!.Mesh!;
        // The mesh is edited in place and keeps its identity, so the display has to notice the
        // change itself. The count of 1 below also shows that the new upload replaced the old one.
        mesh.SetColors([.. Enumerable.Repeat(new Color(0f, 1f, 0f, 1f), 4)]);
        released.GetComponent<MeshFilter>()!.Mesh!.Release();
        game.Steps(2);
        var shot = game.Shoot("changed.png");

        AssertNear(new Color(0f, 1f, 0f, 1f), shot.PixelAt(320, 360), "a mesh whose colours changed");
        AssertNear(Sky, shot.PixelAt(961, 360), "a released mesh");
        Assert.Equal(1, game.Display.GpuMeshCount);

        changing.Destroy();
        // A mesh that merely stops being shown gets 150 frames, 2.5 seconds, to be freed, whereas
        // an explicit Release has to take effect within two.
        game.Steps(150);
        Assert.Equal(0, game.Display.GpuMeshCount);
    }

    /// <summary>
    /// 0.5 · 255 = 127.5 gives 128 and 0.999 · 255 = 254.7 gives 255; cutting off the fraction
    /// would give 127 and 254.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 128)]
    [InlineData(0.2f, 51)]
    [InlineData(0.999f, 255)]
    public void TheGuiTintRoundsToTheNearestByteLikeTheScene(float grey, byte expected)
    {
        var panel = new SceneObject("Tinted panel").AddComponent<TintedPanel>();
        panel.Tint = new Color(grey, grey, grey, 1f);

        game.Steps(2);
        var shot = game.Shoot("tint.png");

        // Byte offset of pixel (50, 50), in the middle of the panel, at four bytes a pixel: 256200
        // in a picture 1280 wide. The bytes are compared exactly, because a tolerance would hide a
        // rounding error of one.
        var o = (50 * shot.Width + 50) * 4;
        Assert.Equal([expected, expected, expected], shot.Picture.Rgba[o..(o + 3)]);
    }

    [Fact]
    public void MeshesAreFreedWhileNoCameraLooksAtTheWorld()
    {
        Show("Shown", Quad(-4, -2, -1, 2, 4, facingCamera: true), new Material("White"));
        game.Steps(2);
        Assert.Equal(1, game.Display.GpuMeshCount);

        // The quad's object stays in the scene; only the camera goes. Freeing must therefore not
        // depend on the world being drawn.
        Camera.Main!.SceneObject.Destroy();
        game.Steps(150);

        Assert.Equal(0, game.Display.GpuMeshCount);
    }

    [Fact]
    public void AMeshWhoseTrianglesNameMissingVerticesIsNotDrawn()
    {
        var quad = Quad(-2, -2, 2, 2, 4, facingCamera: true);
        Show("Shrunk", quad, new Material("Blocks") { Tint = Color.Red });
        game.Steps(2);
        // Proves the quad was visible first, since sky alone would also appear if it had never
        // been drawn.
        AssertNear(Color.Red, game.Shoot("whole.png").PixelAt(640, 360), "a whole quad");

        // The triangle list still names index 3, which three vertices no longer provide.
        quad.SetVertices([new Vector3(-2, -2, 4), new Vector3(2, -2, 4), new Vector3(2, 2, 4)]);
        game.Steps(2);

        AssertNear(Sky, game.Shoot("shrunk.png").PixelAt(640, 360), "a quad whose fourth vertex is gone");
    }

    private static SceneObject Show(string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }

    // An upright quad at depth z, textured from its lower left corner.
    private static Mesh Quad(float x0, float y0, float x1, float y1, float z, bool facingCamera)
    {
        var mesh = new Mesh();
        mesh.SetVertices([new Vector3(x0, y0, z), new Vector3(x1, y0, z), new Vector3(x1, y1, z), new Vector3(x0, y1, z)]);
        // Seen from the camera, clockwise triangles face it; the other order shows it their back.
        mesh.SetTriangles(facingCamera ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3]);
        mesh.SetUvs([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)]);
        mesh.SetColors([.. Enumerable.Repeat(Color.White, 4)]);
        return mesh;
    }

    private static float Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>
    /// The tolerance of 0.1 is shared by the three channels together, about 25 byte steps in all.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, string what) =>
        Assert.True(Distance(expected, actual) < 0.1f, $"{what} shows {actual}, not {expected}");

    // A white square drawn through the GUI under a tint.
    private sealed class TintedPanel : Component
    {
        /// <summary>
        /// White under a tint comes out as the tint itself, so the picture shows its rounding
        /// directly.
        /// </summary>
        private static readonly Texture White = new("White", 1, 1, [255, 255, 255, 255]);

        public Color Tint { get; set; }

        protected override void OnGui()
        {
            Gui.Color = Tint;
            Gui.DrawTexture(new Rect(0, 0, 100, 100), White);
            // Gui.Color is shared by whatever draws next, so the tint is taken back.
            Gui.Color = Color.White;
        }
    }
}
