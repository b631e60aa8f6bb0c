using System.Numerics;
using Raylib_cs;

namespace Blockyard.Engine;

/// <summary>
/// The kinds of world shader: plain solid, solid repeating atlas tiles across merged faces (for the regions'
/// meshes: in world space, with each face's light in its colours), and cut-out plants.
/// </summary>
internal enum WorldShaderKind
{
    Solid,
    RepeatedTiles,
    CutOut,
}

/// <summary>
/// The shader of the meshes in the world: texel × vertex colour × tint × the scene's brightness, and for
/// materials lit by face direction × the light of the way the face looks, faded into the fog with
/// distance. The plant variant also cuts out texels that are less than half opaque; the solid variants
/// have no cut-out, so the depth test can reject hidden fragments before they are shaded. The variant for
/// merged faces wraps texture coordinates that run past a face's tile back into it, so a face several
/// cells wide repeats its picture instead of stretching it, and finds the light of the way a face looks in
/// its vertex colours, where its region multiplied it in: on a software renderer every four values passed
/// from the vertex to the fragment stage cost time for each triangle and each pixel, and this variant
/// passes eight.
/// </summary>
internal sealed class WorldShader : IDisposable
{
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 eyePosition;
        uniform vec2 fogRange;
        #ifdef REPEAT_TILES
        in vec2 vertexTexCoord2;
        // Two values of four: the texture coordinates and the tile's origin, the lit colour and the fog.
        out vec4 fragTile;
        out vec4 fragShade;
        #else
        out vec2 fragTexCoord;
        out float fragFog;
        out vec4 fragColor;
        out vec3 fragWorld;
        #endif
        void main()
        {
        #ifdef WORLD_SPACE
            vec3 world = vertexPosition;
        #else
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
        #endif
            float away = distance(world, eyePosition);
            float fog = clamp((away - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
        #ifdef REPEAT_TILES
            fragTile = vec4(vertexTexCoord, vertexTexCoord2);
            fragShade = vec4(vertexColor.rgb, fog);
        #else
            // Mesh texture coordinates start at the bottom of the picture; GL textures start at the top.
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            fragFog = fog;
            fragColor = vertexColor;
            fragWorld = world;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec3 eyePosition;
        uniform float brightness;
        uniform float faceLit;
        out vec4 finalColor;
        #ifdef REPEAT_TILES
        in vec4 fragTile;
        in vec4 fragShade;
        uniform float tileSize;
        #else
        in vec2 fragTexCoord;
        in float fragFog;
        in vec4 fragColor;
        in vec3 fragWorld;

        // The face's own normal, from how the position changes across the picture: it needs nothing from
        // the mesh, so any way of building faces is lit alike. Faces are axis-aligned; the largest axis
        // names the face, and a face along y seen from above is a top.
        float FaceLight()
        {
            vec3 n = abs(cross(dFdx(fragWorld), dFdy(fragWorld)));
            if (n.y >= n.x && n.y >= n.z) return eyePosition.y >= fragWorld.y ? 1.0 : 0.5;
            return n.z >= n.x ? 0.8 : 0.6;
        }
        #endif

        void main()
        {
        #ifdef REPEAT_TILES
            // Tiles from the face's own on: each whole tile past the first starts again at the tile's edge,
            // while a face one tile wide keeps its coordinates as they are (its far edge stays at 1).
            vec2 along = (fragTile.xy - fragTile.zw) / tileSize;
            vec2 inTile = along - max(ceil(along) - 1.0, 0.0);
            vec2 uv = fragTile.zw + inTile * tileSize;
            vec4 texel = texture(texture0, vec2(uv.x, 1.0 - uv.y));
            // The region's colours hold the light of the way each face looks already.
            vec3 shade = fragShade.rgb;
            float light = brightness;
            float fog = fragShade.a;
        #else
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 shade = fragColor.rgb;
            float light = brightness * mix(1.0, FaceLight(), faceLit);
            float fog = fragFog;
        #endif
        #ifdef CUT_OUT
            if (texel.a < 0.5) discard;
        #endif
            vec3 color = texel.rgb * shade * colDiffuse.rgb;
            finalColor = vec4(mix(color * light, fogColor, fog), 1.0);
        }
        """;

    private readonly int eyeLocation, fogColorLocation, fogRangeLocation, brightnessLocation, faceLitLocation, tileSizeLocation;
    private bool faceLit;
    private float tileSize = -1f;

    public WorldShader(WorldShaderKind kind)
    {
        var defines = "#version 330\n" + kind switch
        {
            WorldShaderKind.CutOut => "#define CUT_OUT\n",
            // Only the window's regions repeat tiles, and their vertices are in world space already.
            WorldShaderKind.RepeatedTiles => "#define REPEAT_TILES\n#define WORLD_SPACE\n",
            _ => "",
        };
        Shader = Raylib.LoadShaderFromMemory(defines + VertexBody, defines + FragmentBody);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The world shader could not be compiled.");
        eyeLocation = Raylib.GetShaderLocation(Shader, "eyePosition");
        fogColorLocation = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRangeLocation = Raylib.GetShaderLocation(Shader, "fogRange");
        brightnessLocation = Raylib.GetShaderLocation(Shader, "brightness");
        faceLitLocation = Raylib.GetShaderLocation(Shader, "faceLit");
        tileSizeLocation = Raylib.GetShaderLocation(Shader, "tileSize");
    }

    public Shader Shader { get; }

    public void SetView(Vector3 eye, SceneLight light, float fogStart, float fogEnd)
    {
        var fog = light.Fog;
        Raylib.SetShaderValue(Shader, brightnessLocation, light.Brightness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, eyeLocation, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLocation, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRangeLocation, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    /// <summary>Whether the next meshes drawn are lit by the way their faces look.</summary>
    public void SetFaceLit(bool lit)
    {
        if (faceLit == lit) return;
        faceLit = lit;
        Raylib.SetShaderValue(Shader, faceLitLocation, lit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>The size of one atlas tile, for the variant that repeats tiles; set only when it changes.</summary>
    public void SetTileSize(float size)
    {
        if (tileSizeLocation < 0 || size == tileSize) return;
        tileSize = size;
        Raylib.SetShaderValue(Shader, tileSizeLocation, size, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
