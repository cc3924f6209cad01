using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Furrow.Raylib.Drawing;

/// <summary>
/// The one shader the world is drawn with: up to four directional lights (the sun first), up to eight
/// point or spot lights, ambient light and exponential fog. Per draw it takes only the model and normal
/// matrices and the material; the view-projection is set once a frame. Uniform names follow raylib's defaults where
/// they exist (matModel, colDiffuse, texture0), so raylib's own mesh drawing can use the same program.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 8;

    public const int MaxDirectional = 4;

    // Directional light (the sun, sky fill) is evaluated per vertex: the world is low-poly with flat faces,
    // where that is exact, and it keeps the per-pixel work of a software renderer small. Point and spot
    // lights (headlights, lamps) fall off over a face, so they are evaluated per pixel.
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matViewProjection;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform int unlit;
        uniform int twoSided;
        uniform vec3 ambient;
        uniform int directionalCount;
        uniform vec3 directionalDirection[4];
        uniform vec3 directionalColor[4];
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // The inverse transpose of the model matrix, made once per draw: right under non-uniform scale too.
            fragNormal = mat3(matNormal) * vertexNormal;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            if (unlit != 0)
            {
                fragLight = vec3(1.0);
            }
            else
            {
                vec3 n = normalize(fragNormal);
                vec3 light = ambient;
                for (int i = 0; i < directionalCount; i++)
                {
                    float d = dot(n, -directionalDirection[i]);
                    light += directionalColor[i] * (twoSided != 0 ? abs(d) : max(d, 0.0));
                }
                fragLight = light;
            }
            gl_Position = matViewProjection * world;
        }
        """;

    // lightPosition.w: 1 point, 2 spot. lightDirection.w: cosine of the spot's half angle.
    // lightColor.rgb: colour times intensity; lightColor.a: range.
    public const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int unlit;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform vec4 lightPosition[8];
        uniform vec4 lightDirection[8];
        uniform vec4 lightColor[8];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 light = fragLight;
            if (unlit == 0 && lightCount > 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 d = lightPosition[i].xyz - fragPosition;
                    float dist = length(d);
                    vec3 l = d / max(dist, 0.0001);
                    float r = dist / lightColor[i].a;
                    float att = clamp(1.0 - r * r, 0.0, 1.0);
                    att *= att;
                    if (lightPosition[i].w > 1.5)
                    {
                        float c = dot(-l, lightDirection[i].xyz);
                        float outer = lightDirection[i].w;
                        att *= smoothstep(outer, outer + (1.0 - outer) * 0.3, c);
                    }
                    light += lightColor[i].rgb * (att * max(dot(n, l), 0.0));
                }
            }
            vec3 rgb = base.rgb * light;
            float fd = length(viewPos - fragPosition) * fogDensity;
            finalColor = vec4(mix(fogColor, rgb, exp(-fd * fd)), base.a);
        }
        """;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the world shader did not compile (OpenGL 3.3 is needed)");
        ViewProjection = Loc("matViewProjection");
        Model = Loc("matModel");
        NormalMatrix = Loc("matNormal");
        UvTransform = Loc("uvTransform");
        Diffuse = Loc("colDiffuse");
        Unlit = Loc("unlit");
        TwoSided = Loc("twoSided");
        DirectionalCount = Loc("directionalCount");
        DirectionalDirection = Loc("directionalDirection");
        DirectionalColor = Loc("directionalColor");
        Ambient = Loc("ambient");
        FogColor = Loc("fogColor");
        FogDensity = Loc("fogDensity");
        ViewPos = Loc("viewPos");
        LightCount = Loc("lightCount");
        LightPosition = Loc("lightPosition");
        LightDirection = Loc("lightDirection");
        LightColor = Loc("lightColor");
        unsafe
        {
            // raylib's DrawMesh finds these through the shader's location table.
            Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = -1;
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Model;
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = NormalMatrix;
            Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Diffuse;
        }
    }

    public Shader Shader { get; }
    public uint Id => Shader.Id;
    public int ViewProjection { get; }
    public int Model { get; }
    public int NormalMatrix { get; }
    public int UvTransform { get; }
    public int Diffuse { get; }
    public int Unlit { get; }
    public int TwoSided { get; }
    public int DirectionalCount { get; }
    public int DirectionalDirection { get; }
    public int DirectionalColor { get; }
    public int Ambient { get; }
    public int FogColor { get; }
    public int FogDensity { get; }
    public int ViewPos { get; }
    public int LightCount { get; }
    public int LightPosition { get; }
    public int LightDirection { get; }
    public int LightColor { get; }

    private int Loc(string name) => RL.GetShaderLocation(Shader, name);

    public void Dispose() => RL.UnloadShader(Shader);
}
