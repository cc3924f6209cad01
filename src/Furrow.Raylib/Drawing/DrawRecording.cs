using System.Numerics;

namespace Furrow.Raylib.Drawing;

/// <summary>One world draw as it went to the GPU: program, texture, material uniforms, matrices and mesh.</summary>
internal struct RecordedDraw
{
    public LitProgram Program;
    public uint Texture;          // 0: untextured
    public Vector4 Color, Uv;
    public int Unlit, Cull;
    public bool Transparent;
    public Matrix4x4 Model, Normal;   // in raylib's (transposed) layout
    public GpuMeshPart[] Parts;
}

/// <summary>
/// What the scene renderer sent in one frame, kept so a benchmark can send the same again through bare rlgl
/// calls. Filled in place (no allocation once its arrays have grown).
/// </summary>
internal sealed class DrawRecording
{
    public RecordedDraw[] Draws = new RecordedDraw[128];
    public int Count;
    public Vector3 Sky, Ambient, Fog, Eye;
    public float FogDensity;
    public Matrix4x4 ViewProjection;   // raylib's layout
    public int Directional, Points;
    public readonly Vector3[] DirectionalDirection = new Vector3[LitShader.MaxDirectional];
    public readonly Vector3[] DirectionalColor = new Vector3[LitShader.MaxDirectional];
    public readonly Vector4[] LightPosition = new Vector4[LitShader.MaxLights];
    public readonly Vector4[] LightDirection = new Vector4[LitShader.MaxLights];
    public readonly Vector4[] LightColor = new Vector4[LitShader.MaxLights];

    public ref RecordedDraw Next()
    {
        if (Count == Draws.Length) Array.Resize(ref Draws, Count * 2);
        return ref Draws[Count++];
    }
}
