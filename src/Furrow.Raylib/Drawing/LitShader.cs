using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Furrow.Raylib.Drawing;

/// <summary>
/// The world's lighting: up to four directional lights (the sun first), up to eight point or spot lights,
/// ambient light and exponential fog. It is one source compiled into variants, because under a software
/// rasteriser every instruction of the fragment shader is paid per pixel: the point and spot loop is only in
/// the programs used while such a light is on, and the texture fetch only in those for textured materials.
/// Per draw a program takes only the model and normal matrices and the material; the frame's uniforms are
/// set once a frame per program used. Uniform names follow raylib's defaults where they exist (matModel,
/// colDiffuse, texture0), so raylib's own mesh drawing can use the same programs.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 8;

    public const int MaxDirectional = 4;

    // Directional light (the sun, sky fill) is evaluated per vertex: the world is low-poly with flat faces,
    // where that is exact, and it keeps the per-pixel work of a software renderer small. Point and spot
    // lights (headlights, lamps) fall off over a face, so they are evaluated per pixel.
    public const string VertexSource = """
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
        #if POINT_LIGHTS
        out vec3 fragNormal;
        out vec3 fragLight;
        #endif
        #if TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec4 fragColor;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // The inverse transpose of the model matrix, made once per draw: right under non-uniform scale too.
            vec3 normal = mat3(matNormal) * vertexNormal;
            #if POINT_LIGHTS
            fragNormal = normal;
            #endif
            #if TEXTURED
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            #endif
            vec3 light = vec3(1.0);
            if (unlit == 0)
            {
                vec3 n = normalize(normal);
                light = ambient;
                for (int i = 0; i < directionalCount; i++)
                {
                    float d = dot(n, -directionalDirection[i]);
                    light += directionalColor[i] * (twoSided != 0 ? abs(d) : max(d, 0.0));
                }
            }
            #if POINT_LIGHTS
            // point lights add to the light, so it stays apart from the colour
            fragColor = vertexColor;
            fragLight = light;
            #else
            // the vertex colour and the directional light are both per vertex: one product to interpolate
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            #endif
            gl_Position = matViewProjection * world;
        }
        """;

    // lightPosition.w: 1 point, 2 spot. lightDirection.w: cosine of the spot's half angle.
    // lightColor.rgb: colour times intensity; lightColor.a: range.
    public const string FragmentSource = """
        in vec3 fragPosition;
        #if POINT_LIGHTS
        in vec3 fragNormal;
        #endif
        #if TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        #if POINT_LIGHTS
        uniform int unlit;
        uniform int lightCount;
        uniform vec4 lightPosition[8];
        uniform vec4 lightDirection[8];
        uniform vec4 lightColor[8];
        in vec3 fragLight;
        #endif
        out vec4 finalColor;
        void main()
        {
            #if TEXTURED
            vec4 tex = texture(texture0, fragTexCoord) * colDiffuse;
            #else
            vec4 tex = colDiffuse;
            #endif
            #if POINT_LIGHTS
            vec3 light = fragLight;
            if (unlit == 0)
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
            vec3 rgb = tex.rgb * fragColor.rgb * light;
            #else
            vec3 rgb = tex.rgb * fragColor.rgb;
            #endif
            float alpha = tex.a * fragColor.a;
            // exp(-(distance * density)^2), without the square root
            vec3 toEye = viewPos - fragPosition;
            float fd2 = dot(toEye, toEye) * (fogDensity * fogDensity);
            finalColor = vec4(mix(fogColor, rgb, exp(-fd2)), alpha);
        }
        """;

    private readonly LitProgram[] _variants = new LitProgram[4];

    public LitShader()
    {
        for (int i = 0; i < _variants.Length; i++)
            _variants[i] = new LitProgram(pointLights: (i & 1) != 0, textured: (i & 2) != 0);
    }

    /// <summary>The program for a draw: with the point and spot loop only when such a light is on, with the
    /// texture fetch only for a textured material.</summary>
    public LitProgram Get(bool pointLights, bool textured) => _variants[(pointLights ? 1 : 0) | (textured ? 2 : 0)];

    /// <summary>The variant that can do everything, for raylib drawing outside the scene renderer.</summary>
    public LitProgram Full => Get(true, true);

    public void Dispose()
    {
        foreach (var v in _variants) v.Dispose();
    }
}

/// <summary>One compiled variant of the world's lighting and its uniform locations (-1 where the variant
/// does without one: raylib ignores those).</summary>
internal sealed class LitProgram : IDisposable
{
    public LitProgram(bool pointLights, bool textured)
    {
        PointLights = pointLights;
        Textured = textured;
        string head = $"#version 330\n#define POINT_LIGHTS {(pointLights ? 1 : 0)}\n#define TEXTURED {(textured ? 1 : 0)}\n";
        Shader = RL.LoadShaderFromMemory(head + LitShader.VertexSource, head + LitShader.FragmentSource);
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

    public bool PointLights { get; }
    public bool Textured { get; }
    /// <summary>The frame whose uniforms this program holds (the scene renderer's count).</summary>
    public long FrameUniforms { get; set; } = -1;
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
