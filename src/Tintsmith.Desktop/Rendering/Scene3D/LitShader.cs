using System.Numerics;
using Raylib_cs;

namespace Tintsmith.Desktop.Rendering.Scene3D;

/// <summary>
/// The model shader: texture times material colour, lit by one directional light plus a soft
/// sky/ground ambient. The light is full strength at most, so a surface facing it shows the
/// painted colour as it is.
/// </summary>
public sealed class LitShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;   // towards the light, world space, unit length
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            float key = max(dot(n, lightDir), 0.0);
            float ambient = mix(0.20, 0.32, n.y * 0.5 + 0.5);
            finalColor = vec4(base.rgb * min(ambient + 0.8 * key, 1.0), 1.0);
        }
        """;

    public readonly Shader shader;
    readonly int lightDirLoc;

    /// <summary>False when the GPU refused the shader and raylib's unlit default stands in.</summary>
    public readonly bool compiled;

    public LitShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        compiled = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        lightDirLoc = compiled ? Raylib.GetShaderLocation(shader, "lightDir") : -1;
    }

    public void SetLightDirection(Vector3 towardsLightGl)
    {
        if (lightDirLoc < 0) return;
        Raylib.SetShaderValue(shader, lightDirLoc, Vector3.Normalize(towardsLightGl), ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        if (compiled) Raylib.UnloadShader(shader);
    }
}
