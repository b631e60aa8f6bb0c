using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Blockyard.Engine;

/// <summary>
/// Draws the scene from the main camera in the engine's light: the sun and the moon behind everything, then
/// the meshes the view can hold, faded into the fog colour with distance, solid meshes first and then the
/// cut-out plants, each pass nearest first. Keeps the GPU copies of the meshes and frees those no longer
/// drawn from.
/// </summary>
internal sealed class RaylibWorldRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly RaylibTextureCache textures;
    private readonly RaylibMeshCache meshes = new();
    private readonly DrawList solids = new();
    private readonly DrawList cutouts = new();
    private readonly WorldShader solidShader;
    private readonly WorldShader plantShader;
    private RlMaterial material;
    private Camera? camera;

    public RaylibWorldRenderer(RaylibTextureCache textures)
    {
        this.textures = textures;
        solidShader = new WorldShader(cutOut: false);
        plantShader = new WorldShader(cutOut: true);
        material = Raylib.LoadMaterialDefault();
    }

    /// <summary>Meshes held on the GPU right now.</summary>
    public int GpuMeshCount => meshes.Count;

    /// <summary>Draws the world into the frame begun, for a screen of the given size.</summary>
    public void Draw(GameEngine engine, int width, int height)
    {
        camera = CurrentCamera();
        // Copies are freed in frames without a camera too (the menu), so the last world's meshes go.
        meshes.BeginFrame();
        if (camera != null) DrawWorld(engine, camera, width / (float)Math.Max(1, height));
        meshes.Sweep();
    }

    public unsafe void Dispose()
    {
        meshes.Dispose();
        solidShader.Dispose();
        plantShader.Dispose();
        Raylib.MemFree(material.Maps);
    }

    private Camera? CurrentCamera()
    {
        if (camera != null && !camera.SceneObject.IsDestroyed && camera.IsActiveAndEnabled
            && camera.SceneObject.Tag == Camera.MainCameraTag)
        {
            return camera;
        }
        return Camera.Main;
    }

    private void DrawWorld(GameEngine engine, Camera view, float aspect)
    {
        var eye = view.Position;
        var forward = view.Forward;
        var right = view.Right;
        var up = view.Up;
        var fov = view.FieldOfView * MathF.PI / 180f;
        var frustum = new ViewFrustum(eye, forward, right, up, fov, aspect, MathF.Min(view.FogEnd, view.FarPlane));

        Raylib.BeginMode3D(new Camera3D(eye, eye + forward, up, view.FieldOfView, CameraProjection.Perspective));
        // The game's world is left-handed (+x to the right when looking along +z): mirror the picture,
        // which also turns outward faces clockwise on screen.
        var projection = Raymath.MatrixMultiply(
            Raymath.MatrixPerspective(fov, aspect, view.NearPlane, view.FarPlane),
            Raymath.MatrixScale(-1f, 1f, 1f));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, eye + forward, up));
        Rlgl.SetCullFace(CullFront);
        var light = engine.Light;
        solidShader.SetView(eye, light, view.FogStart, view.FogEnd);
        plantShader.SetView(eye, light, view.FogStart, view.FogEnd);
        SkyBodies.Draw(eye, light.SunDirection, view.NearPlane, view.FarPlane);

        CollectVisible(engine, frustum, eye);
        // Solid meshes first, then the cut-out plants, so the depth test hides what lies behind the terrain.
        DrawAll(solids);
        DrawAll(cutouts);

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    private void CollectVisible(GameEngine engine, in ViewFrustum frustum, Vector3 eye)
    {
        solids.Clear();
        cutouts.Clear();
        var objects = engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var filter = o.GetComponent<MeshFilter>();
            var renderer = o.GetComponent<MeshRenderer>();
            var mesh = filter?.Mesh;
            var look = renderer?.Material;
            if (mesh == null || look == null || mesh.Released) continue;
            if (!filter!.Enabled || !renderer!.Enabled) continue;
            meshes.Touch(mesh);

            var scale = o.LossyScale;
            var position = o.Position;
            var (min, max) = mesh.Bounds;
            var a = min * scale + position;
            var b = max * scale + position;
            var low = Vector3.Min(a, b);
            var high = Vector3.Max(a, b);
            if (!frustum.MayContain(low, high)) continue;
            if (!meshes.TryGetCurrent(mesh, out var gpu)) continue;
            var item = new DrawItem(gpu, look, position, scale, Vector3.DistanceSquared(Vector3.Clamp(eye, low, high), eye));
            (look.AlphaCutout ? cutouts : solids).Add(item);
        }
    }

    private void DrawAll(DrawList list)
    {
        list.SortNearestFirst();
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            Draw(item.Gpu, item.Look, item.Position, item.Scale);
        }
    }

    private unsafe void Draw(Raylib_cs.Mesh gpu, Material look, Vector3 position, Vector3 scale)
    {
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = textures.Get(look.MainTexture);
        map->Color = RaylibColor.From(look.Tint);
        var shader = look.AlphaCutout ? plantShader : solidShader;
        shader.SetFaceLit(look.LitByFaceDirection);
        material.Shader = shader.Shader;
        if (look.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
        var transform = Raymath.MatrixMultiply(
            Raymath.MatrixScale(scale.X, scale.Y, scale.Z),
            Raymath.MatrixTranslate(position.X, position.Y, position.Z));
        Raylib.DrawMesh(gpu, material, transform);
    }
}
