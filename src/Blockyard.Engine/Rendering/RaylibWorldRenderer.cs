using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Blockyard.Engine;

/// <summary>
/// Draws the scene from the main camera in the engine's light: the sun and the moon behind everything, then
/// the meshes the view can hold, faded into the fog colour with distance, solid meshes first and then the
/// cut-out plants, each pass nearest first. Batched meshes are drawn by region, one multi-draw for
/// each of its GPU meshes, member by member nearest first. Keeps the GPU copies of the meshes and frees
/// those no longer drawn from.
/// </summary>
internal sealed class RaylibWorldRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly RaylibTextureCache textures;
    private readonly RaylibMeshCache meshes = new();
    private readonly MeshRegions regions = new();
    private readonly DrawList solids = new();
    private readonly DrawList cutouts = new();
    private readonly IndexRuns runs = new();
    private readonly NearestMembers nearest = new();
    private readonly LastFrameDepth lastDepth = new();
    private DepthTiles? occluders;
    private sbyte[] memberHidden = new sbyte[64];
    private readonly WorldShader solidShader;
    private readonly WorldShader tiledShader;
    private readonly WorldShader plantShader;
    private RlMaterial material;
    private Camera? camera;
    private int drawCalls;
    private int triangles;
    private int flushedAt;
    private int flushEvery;
    private float aspect;
    // Triangles of the regions' members in view whose faces may face the eye, hidden or not.
    private int facingTriangles;
    private ViewFrustum frustum;

    public RaylibWorldRenderer(RaylibTextureCache textures)
    {
        this.textures = textures;
        solidShader = new WorldShader(WorldShaderKind.Solid);
        tiledShader = new WorldShader(WorldShaderKind.RepeatedTiles);
        plantShader = new WorldShader(WorldShaderKind.CutOut);
        material = Raylib.LoadMaterialDefault();
    }

    /// <summary>Meshes held on the GPU right now, each region counted once.</summary>
    public int GpuMeshCount => meshes.Count + regions.Count;

    public FrameDraws LastFrameDraws { get; private set; }

    /// <summary>
    /// Finds what the next frame will draw of the world, for a screen of the given size, and builds the
    /// regions that changed. Nothing is drawn, so this can run while the driver still finishes the last frame.
    /// </summary>
    public void Prepare(GameEngine engine, int width, int height)
    {
        camera = CurrentCamera();
        // Copies are freed in frames without a camera too (the menu), so the last world's meshes go.
        meshes.BeginFrame();
        regions.BeginFrame();
        solids.Clear();
        cutouts.Clear();
        if (camera == null)
        {
            lastDepth.Forget();
            regions.Prepare(Vector3.Zero);
            return;
        }
        aspect = width / (float)Math.Max(1, height);
        frustum = camera.Frustum(aspect);
        CollectVisible(engine, frustum, camera.Position);
        regions.Prepare(camera.Position);
    }

    /// <summary>Draws the world prepared into the frame begun.</summary>
    public void Draw(GameEngine engine)
    {
        flushEvery = Math.Max(FewestTrianglesPerFlush, triangles / 3);
        drawCalls = 0;
        triangles = 0;
        facingTriangles = 0;
        flushedAt = 0;
        if (camera != null) DrawWorld(engine, camera);
        meshes.Sweep();
        LastFrameDraws = new FrameDraws(drawCalls, triangles);
    }

    /// <summary>
    /// Reads back how far the surfaces of the world drawn this frame are, for the next frame to leave out
    /// what lies behind them; called once the frame is drawn, just before it is shown.
    /// </summary>
    public void ReadDepth() => lastDepth.Read();

    public unsafe void Dispose()
    {
        meshes.Dispose();
        regions.Dispose();
        solidShader.Dispose();
        tiledShader.Dispose();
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

    private void DrawWorld(GameEngine engine, Camera view)
    {
        var eye = view.Position;
        var forward = view.Forward;
        var right = view.Right;
        var up = view.Up;
        var fov = view.FieldOfView * MathF.PI / 180f;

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
        tiledShader.SetView(eye, light, view.FogStart, view.FogEnd);
        plantShader.SetView(eye, light, view.FogStart, view.FogEnd);
        SkyBodies.Draw(eye, light.SunDirection, view.NearPlane, view.FarPlane);

        var pixelsWide = Raylib.GetRenderWidth();
        var pixelsHigh = Raylib.GetRenderHeight();
        occluders = lastDepth.Suiting(eye, pixelsWide, pixelsHigh);
        // Solid meshes first, then the cut-out plants, so the depth test hides what lies behind the terrain.
        DrawRegions(frustum, eye, cutOut: false);
        DrawAll(solids);
        DrawRegions(frustum, eye, cutOut: true);
        DrawAll(cutouts);

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        var worthReading = facingTriangles >= LastFrameDepth.FewestTrianglesWorthReading;
        lastDepth.Drawn(worthReading ? new PictureView(eye, forward, right, up, fov, view.NearPlane, view.FarPlane, pixelsWide, pixelsHigh) : null);
    }

    private void CollectVisible(GameEngine engine, in ViewFrustum frustum, Vector3 eye)
    {
        var renderers = engine.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var o = renderer.SceneObject;
            // An object draws with its first renderer only.
            if (o.Renderer != renderer || o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var filter = o.Filter;
            var mesh = filter?.Mesh;
            var look = renderer.Material;
            if (mesh == null || look == null || mesh.Released) continue;
            if (!filter!.Enabled || !renderer.Enabled) continue;
            if (renderer.Batched)
            {
                // A batched mesh without triangles adds nothing to its region.
                if (mesh.Triangles.IsEmpty) continue;
                regions.Add(look, mesh, o.Position, renderer.Visible);
                continue;
            }
            meshes.Touch(mesh);
            if (!renderer.Visible) continue;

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
        SetCulling(look);
        var transform = Raymath.MatrixMultiply(
            Raymath.MatrixScale(scale.X, scale.Y, scale.Z),
            Raymath.MatrixTranslate(position.X, position.Y, position.Z));
        Raylib.DrawMesh(gpu, material, transform);
        drawCalls++;
        triangles += gpu.TriangleCount;
    }

    private static void SetCulling(Material look)
    {
        if (look.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    // Each region nearest first, one multi-draw for each of its GPU meshes: its members shown and in view
    // nearest first, and of each a run of triangles for every stretch of its slots that may face the eye (and of
    // those, the faces that may and are in view). A region waiting to be built again draws its members as built,
    // where in view.
    private void DrawRegions(in ViewFrustum frustum, Vector3 eye, bool cutOut)
    {
        foreach (var region in regions.Seen)
        {
            if (region.Look.AlphaCutout != cutOut || region.Batches.Count == 0) continue;
            var built = region.Built;
            var drawer = new RegionDrawer(this, region);
            if (memberHidden.Length < built.Length) memberHidden = new sbyte[built.Length * 2];
            memberHidden.AsSpan(0, built.Length).Clear();
            var order = nearest.Order(built, region.IsCurrent ? region.Current : default, eye, frustum);
            for (var batch = 0; batch < region.Batches.Count; batch++)
            {
                foreach (var i in order)
                {
                    ref readonly var member = ref built[i];
                    if (member.Batch != batch) continue;
                    for (var slot = 0; slot < FacingSlots.Count; slot++)
                    {
                        var indices = member.SlotIndexCount[slot];
                        if (indices == 0 || !FacingSlots.MayFace(slot, eye, member.Min, member.Max)) continue;
                        facingTriangles += indices / 3;
                        if (!HiddenBehindLastFrame(i, member)) AddFacingRun(region, member, slot, eye, frustum);
                    }
                }
                drawer.DrawRuns(batch);
            }
            drawer.End();
            if (triangles - flushedAt < flushEvery) continue;
            GpuFlush.Now();
            flushedAt = triangles;
        }
    }

    // Whether the member lay wholly behind what the last frame drew; asked once a member a frame.
    private bool HiddenBehindLastFrame(int index, in RegionMember member)
    {
        if (occluders == null) return false;
        ref var verdict = ref memberHidden[index];
        if (verdict == 0) verdict = occluders.Hides(member.Min, member.Max) ? (sbyte)1 : (sbyte)-1;
        return verdict > 0;
    }

    // A software renderer rasterises what it was handed at a flush while the frame's later draws are still set
    // up: a large frame goes in about three parts, of the last frame's triangles, each of at least so many.
    private const int FewestTrianglesPerFlush = 12_000;

    // The member's run of the slot. Where the eye stands inside the member along the slot's axis and the CPU
    // mesh is still the one built, only the faces on planes the eye stands in front of; where the member
    // reaches out of the view, only its stretches whose boxes are in view.
    private void AddFacingRun(MeshRegion region, in RegionMember member, int slot, Vector3 eye, in ViewFrustum frustum)
    {
        var first = member.FirstIndex[slot];
        var count = member.SlotIndexCount[slot];
        var mesh = member.Mesh;
        if (slot < FacingSlots.Unfaced && member.PlaneOrder[slot] != 0 && FacingPlanes.Straddles(slot, eye, member.Min, member.Max)
            && mesh.Version == member.Version && !mesh.Released)
        {
            var (skip, facing) = FacingPlanes.Facing(mesh, slot, member.PlaneOrder[slot], eye - member.Position, count);
            first += skip;
            count = facing;
        }
        if (occluders == null && frustum.Contains(member.Min, member.Max))
        {
            runs.Add(first, count);
            return;
        }
        var boxes = member.SlotFirstBox[slot];
        var stretches = (count + first - member.FirstIndex[slot] + MeshRegion.BoxIndices - 1) / MeshRegion.BoxIndices;
        StretchesInView.Add(runs, first, count, member.FirstIndex[slot], region.BoxMin.Slice(boxes, stretches), region.BoxMax.Slice(boxes, stretches), frustum, occluders);
    }

    /// <summary>Draws the gathered runs of one region's GPU meshes, binding its shader and texture once.</summary>
    private unsafe ref struct RegionDrawer
    {
        private readonly RaylibWorldRenderer renderer;
        private readonly MeshRegion region;
        private Shader shader;
        private bool begun;

        public RegionDrawer(RaylibWorldRenderer renderer, MeshRegion region)
        {
            this.renderer = renderer;
            this.region = region;
        }

        public void DrawRuns(int batch)
        {
            var runs = renderer.runs;
            if (runs.Count == 0) return;
            if (!begun) Begin();
            var gpu = region.Batches[batch];
            var indices = runs.IndexCount;
            if (!Rlgl.EnableVertexArray(gpu.VaoId))
            {
                runs.Clear();
                return;
            }
            renderer.drawCalls += runs.Draw();
            Rlgl.DisableVertexArray();
            renderer.triangles += indices / 3;
        }

        public void End()
        {
            if (!begun) return;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
        }

        private void Begin()
        {
            begun = true;
            var look = region.Look;
            var world = look.AlphaCutout ? renderer.plantShader : region.RepeatsTiles ? renderer.tiledShader : renderer.solidShader;
            world.SetTileSize(look.TileSize);
            world.SetFaceLit(look.LitByFaceDirection);
            shader = world.Shader;
            SetCulling(look);
            Rlgl.EnableShader(shader.Id);
            var tint = RaylibColor.From(look.Tint);
            var diffuse = new Vector4(tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f);
            SetUniform(ShaderLocationIndex.ColorDiffuse, &diffuse, ShaderUniformDataType.Vec4);
            // The members' vertices are in world space already: the model matrix is the identity.
            var view = Rlgl.GetMatrixModelview();
            var projection = Rlgl.GetMatrixProjection();
            SetMatrix(ShaderLocationIndex.MatrixModel, Matrix4x4.Identity);
            SetMatrix(ShaderLocationIndex.MatrixMvp, Raymath.MatrixMultiply(view, projection));
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(renderer.textures.Get(look.MainTexture).Id);
            var slot = 0;
            SetUniform(ShaderLocationIndex.MapAlbedo, &slot, ShaderUniformDataType.Int);
        }

        private void SetUniform(ShaderLocationIndex index, void* value, ShaderUniformDataType type)
        {
            var location = shader.Locs[(int)index];
            if (location >= 0) Rlgl.SetUniform(location, value, (int)type, 1);
        }

        private void SetMatrix(ShaderLocationIndex index, Matrix4x4 matrix)
        {
            var location = shader.Locs[(int)index];
            if (location >= 0) Rlgl.SetUniformMatrix(location, matrix);
        }
    }
}
