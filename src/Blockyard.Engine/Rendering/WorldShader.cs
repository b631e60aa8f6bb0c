using System.Numerics;
using Raylib_cs;

namespace Blockyard.Engine;

/// <summary>
/// The shader of the meshes in the world: texel × vertex colour × tint, unlit, faded into the fog with
/// distance. The plant variant also cuts out texels that are less than half opaque; the solid variant
/// has no cut-out, so the depth test can reject hidden fragments before they are shaded.
/// </summary>
internal sealed class WorldShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 eyePosition;
        uniform vec2 fogRange;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            // Mesh texture coordinates start at the bottom of the picture; GL textures start at the top.
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            fragColor = vertexColor;
            float away = distance((matModel * vec4(vertexPosition, 1.0)).xyz, eyePosition);
            fragFog = clamp((away - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
        #ifdef CUT_OUT
            if (texel.a < 0.5) discard;
        #endif
            vec4 color = texel * fragColor * colDiffuse;
            finalColor = vec4(mix(color.rgb, fogColor, fragFog), 1.0);
        }
        """;

    private readonly int eyeLocation, fogColorLocation, fogRangeLocation;

    public WorldShader(bool cutOut)
    {
        var fragment = "#version 330\n" + (cutOut ? "#define CUT_OUT\n" : "") + FragmentBody;
        Shader = Raylib.LoadShaderFromMemory(VertexSource, fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The world shader could not be compiled.");
        eyeLocation = Raylib.GetShaderLocation(Shader, "eyePosition");
        fogColorLocation = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRangeLocation = Raylib.GetShaderLocation(Shader, "fogRange");
    }

    public Shader Shader { get; }

    public void SetView(Vector3 eye, Color fog, float fogStart, float fogEnd)
    {
        Raylib.SetShaderValue(Shader, eyeLocation, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLocation, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRangeLocation, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
