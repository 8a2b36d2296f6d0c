/*
 * Compiles the shader pair for painted models on the GPU and feeds it the uniforms that raylib
 * does not fill in. The constructor builds the program and looks up the uniform locations once;
 * SetView and SetFinish then write through them. Uniform values stay in the program until written
 * again, so both must run before the draw that relies on them: SetView when the camera or light
 * changes, SetFinish before each model with a different finish. If compiling fails, those calls do
 * nothing.
 */
using System.Numerics;
using Raylib_cs;
using Tintsmith.Engine;

namespace Tintsmith.Desktop.Rendering.Scene3D;

/// <summary>
/// The model shader for a painted finish: metallic/roughness shading (GGX highlight, Schlick
/// Fresnel) under a key light and a small photo studio worked out in the shader itself (a dark
/// floor, a grey sweep, two soft boxes), which is what makes gloss and metal read as such. The
/// wear mask (texture1, red) against the wear uniform decides per pixel whether the paint or
/// the bare metal under it shows, so moving the wear costs one uniform.
/// </summary>
public sealed class FinishShader : IDisposable
{
    /// <summary>
    /// The attribute and matrix names are raylib's default ones, which it binds and fills by
    /// itself; renaming one here would cut that link. The normal goes in with w = 0 so that
    /// translation does not move it, and leaves without unit length, which the fragment stage
    /// restores.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A pixel is worn when its mask exceeds 1 - wear: at wear 0.3, red above 0.7 shows metal, and
    /// at wear 0 the first test rules out wear entirely. Worn pixels only swap albedo, metallic and
    /// roughness, so paint and metal share the lighting below. Full metallic makes kd zero, leaving
    /// just highlight and reflection. Normals facing away from the viewer are flipped, so back
    /// faces are lit too. The floor of 0.002 on a keeps the highlight finite on a perfectly smooth
    /// finish. The shoulder leaves channels up to 0.85 alone and keeps brighter ones below 1: 2.85
    /// becomes 2.85 / 3 = 0.95. Output alpha is fixed at 1.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform sampler2D texture1;   // wear mask in red
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;        // towards the key light, world space, unit length
        uniform vec3 viewPos;
        uniform vec3 keyRight;        // the camera's right, so the soft boxes stay where the viewer expects them
        uniform vec2 paint;           // metallic, roughness of the paint
        uniform float metalRoughness;
        uniform float wear;
        uniform vec3 metalColor;
        out vec4 finalColor;

        const float PI = 3.14159265;

        // The studio seen in direction d, blurred more for rougher surfaces.
        vec3 studio(vec3 d, float rough)
        {
            float soft = 0.08 + rough * 0.9;
            // A dark floor under a light grey sweep: metal mirrors it, so it must be bright enough to read.
            vec3 c = mix(vec3(0.22), vec3(1.05, 1.06, 1.08), smoothstep(-0.45 - soft, 0.7 + soft, d.y));
            vec3 key = normalize(lightDir + vec3(0.0, 0.35, 0.0));
            vec3 rim = normalize(-lightDir * vec3(1.0, -0.3, 1.0) + keyRight * 0.4);
            float k = smoothstep(cos(0.45 + soft), cos(0.45 * (1.0 - rough)), dot(d, key));
            float r = smoothstep(cos(0.30 + soft), cos(0.30 * (1.0 - rough)), dot(d, rim));
            float boxes = mix(1.0, 0.35, rough);
            return c + vec3(2.6, 2.55, 2.45) * k * boxes + vec3(1.4, 1.45, 1.55) * r * boxes;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            if (dot(n, v) < 0.0) n = -n;
            float mask = texture(texture1, fragTexCoord).r;
            bool worn = wear > 0.0 && mask > 1.0 - wear;

            vec3 albedo = base.rgb;
            float metallic = paint.x, rough = paint.y;
            if (worn)
            {
                float luma = dot(base.rgb, vec3(0.299, 0.587, 0.114));
                albedo = metalColor * (0.8 + 0.2 * luma);
                metallic = 1.0;
                rough = metalRoughness;
            }
            float a = max(rough * rough, 0.002);
            vec3 f0 = mix(vec3(0.04), albedo, metallic);
            float nv = max(dot(n, v), 1e-3);
            vec3 fresnel = f0 + (max(vec3(1.0 - rough), f0) - f0) * pow(1.0 - nv, 5.0);

            // Key light: Lambert and a GGX highlight.
            vec3 l = lightDir;
            vec3 h = normalize(l + v);
            float nl = max(dot(n, l), 0.0), nh = max(dot(n, h), 0.0);
            float dd = nh * nh * (a * a - 1.0) + 1.0;
            float ggx = a * a / (PI * dd * dd);
            float vis = 0.5 / max(nl * sqrt(nv * nv * (1.0 - a * a) + a * a) + nv * sqrt(nl * nl * (1.0 - a * a) + a * a), 1e-4);
            vec3 spec = fresnel * ggx * vis * nl;

            // The studio: diffuse from the surroundings as a whole, reflections from where the mirror direction points.
            vec3 ambient = mix(vec3(0.16), vec3(0.30), n.y * 0.5 + 0.5);
            vec3 reflection = studio(reflect(-v, n), rough) * fresnel;
            vec3 kd = (1.0 - fresnel) * (1.0 - metallic);
            vec3 color = albedo * kd * (ambient + 0.8 * nl) + spec * 0.9 + reflection;
            // Soft shoulder so highlights do not clip into flat white.
            color = color / (1.0 + max(color - 0.85, 0.0));
            finalColor = vec4(color, 1.0);
        }
        """;

    public readonly Shader shader;
    readonly int lightDirLoc, viewPosLoc, keyRightLoc, paintLoc, metalRoughnessLoc, wearLoc, metalColorLoc;
    /// <summary>
    /// False when raylib could not build the program; the setters and Dispose check it first.
    /// </summary>
    public readonly bool compiled;

    /// <summary>
    /// Needs raylib's window to be open, since compiling requires a GL context.
    /// </summary>
    public FinishShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // On a compile or link error raylib hands back its own default shader, so a nonzero id
        // alone does not prove success.
        compiled = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        // -1 is GL's value for a uniform that does not exist.
        int Loc(string name) => compiled ? Raylib.GetShaderLocation(shader, name) : -1;
        lightDirLoc = Loc("lightDir"); viewPosLoc = Loc("viewPos"); keyRightLoc = Loc("keyRight");
        paintLoc = Loc("paint"); metalRoughnessLoc = Loc("metalRoughness"); wearLoc = Loc("wear"); metalColorLoc = Loc("metalColor");
    }

    /// <summary>The camera's part, once per camera; all in GL's frame.</summary>
    public void SetView(Vector3 towardsLight, Vector3 eye, Vector3 right)
    {
        if (!compiled) return;
        // The shader uses lightDir in dot products without normalizing it again, so unit length is
        // ensured here. The vector must not be zero, which has no direction to keep.
        Raylib.SetShaderValue(shader, lightDirLoc, Vector3.Normalize(towardsLight), ShaderUniformDataType.Vec3);
        // Subtracted from the world position that matModel yields, so both must be in the same
        // mirrored space.
        Raylib.SetShaderValue(shader, viewPosLoc, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, keyRightLoc, right, ShaderUniformDataType.Vec3);
    }

    /// <summary>The finish's part, per model drawn.</summary>
    public void SetFinish(SurfaceFinish f, bool maskReady)
    {
        if (!compiled) return;
        var (metallic, roughness) = f.Surface();
        // Order matters: the shader reads x as metallic and y as roughness.
        Raylib.SetShaderValue(shader, paintLoc, new Vector2(metallic, roughness), ShaderUniformDataType.Vec2);
        // On bare metal the worn spots get the roughness of the rest of the surface, so wear does
        // not change its gloss; other kinds show metal at 0.4.
        Raylib.SetShaderValue(shader, metalRoughnessLoc, f.kind == FinishKind.BareMetal ? roughness : 0.4f, ShaderUniformDataType.Float);
        // Zero while the mask is not ready turns wear off, so whatever is bound as texture1 cannot
        // affect the picture. The clamp keeps the threshold 1 - wear within the mask's own 0 to 1
        // range.
        Raylib.SetShaderValue(shader, wearLoc, maskReady ? Math.Clamp(f.wear, 0f, 1f) : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, metalColorLoc, new Vector3(f.metal.r, f.metal.g, f.metal.b), ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // The fallback shader belongs to raylib and is not released here. Call this once, while
        // the GL context still exists, and use no setter afterwards, because compiled stays true.
        if (compiled) Raylib.UnloadShader(shader);
    }
}
