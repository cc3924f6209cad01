using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Raylib_cs;
using EngineColor = Furrow.Engine.Core.Color;
using RL = Raylib_cs.Raylib;
using Material = Furrow.Engine.Rendering.Material;
using Camera = Furrow.Engine.Rendering.Camera;

namespace Furrow.Raylib.Drawing;

/// <summary>
/// Draws the world: every registered mesh renderer with the lit shader, the lights of the scene, the sky
/// colour, the drawn camera, and particles as camera-facing quads.
///
/// The world's axes are left-handed (+X right, +Y up, +Z forward). The camera's view keeps +Z forward and
/// its projection is the matching left-handed one, so nothing is mirrored: looking along +Z, +X is on the
/// right, and a triangle that a viewer sees counter-clockwise is front-facing, as OpenGL expects.
/// Small pieces that stand still are drawn together (<see cref="StaticBatcher"/>). Per draw only what changed is sent: the shader is bound once, the frame's lights once, material
/// uniforms and textures only when the material differs from the previous draw.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly LitShader _shader;
    private readonly GpuCache _cache;
    private readonly StaticBatcher _batcher;
    private readonly Texture2D _particleTexture;
    private readonly Vector3[] _dirDirection = new Vector3[LitShader.MaxDirectional];
    private readonly Vector3[] _dirColor = new Vector3[LitShader.MaxDirectional];
    private readonly Light?[] _dirPicked = new Light?[LitShader.MaxDirectional];
    private readonly Vector4[] _lightPos = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] _lightCol = new Vector4[LitShader.MaxLights];
    private readonly Light?[] _picked = new Light?[LitShader.MaxLights];
    private readonly float[] _pickedScore = new float[LitShader.MaxLights];
    private float[] _sortKeys = new float[64];
    private int[] _sortItems = new int[64];
    private float[] _opaqueKeys = new float[256];
    private int[] _opaqueItems = new int[256];
    private readonly Vector4[] _planes = new Vector4[6];
    private Material? _boundMaterial;
    private uint _boundTexture;
    private int _boundCull = -1;
    private Matrix4x4 _viewProj;
    private Matrix4x4 _boundModel;
    private bool _modelSet;
    private LitProgram? _program;
    private long _frameNo;
    private Vector3 _ambient, _fog, _eye;
    private float _fogDensity;
    private int _pointCount, _directionalCount;

    public SceneRenderer(GpuCache cache)
    {
        _cache = cache;
        _batcher = new StaticBatcher(cache);
        _shader = new LitShader();
        // A white dot whose alpha fades to zero at the rim, so a particle's look comes wholly from
        // its vertex colour. The CPU image can go once the texture exists.
        var img = RL.GenImageGradientRadial(32, 32, 0.2f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _particleTexture = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
    }

    public LitShader Shader => _shader;

    /// <summary>Whether still pieces are drawn together; off, every renderer is its own draw (for the
    /// benchmark's side-by-side with bare raylib at equal draw counts).</summary>
    public bool Batching { get; set; } = true;

    /// <summary>When set, every frame's draws are written into it (for the benchmark's bare replay).</summary>
    public DrawRecording? Recording { get; set; }

    /// <summary>Draws in the last frame (after culling; a batch of still pieces counts once), for the
    /// benchmark and tests.</summary>
    public int DrawnRenderers { get; private set; }

    /// <summary>Triangles sent in the last frame.</summary>
    public int DrawnTriangles { get; private set; }

    /// <summary>Clears to the sky colour and draws the world as the main camera sees it.</summary>
    public void Draw(Runtime rt, int width, int height)
    {
        var reg = rt.Renderers;
        var settings = reg.Settings;
        RL.ClearBackground(ToRaylib(settings.SkyColor));
        DrawnRenderers = 0;
        DrawnTriangles = 0;
        var cam = reg.MainCamera;
        if (cam == null || width <= 0 || height <= 0) return;

        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(width / (float)height);
        _viewProj = view * proj;
        ExtractPlanes(_viewProj);
        var eye = cam.Transform.Position;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _boundCull = 1;
        BeginShader(reg, eye);

        // Opaque near to far, so that hidden surfaces fail the depth test before they are shaded;
        // transparent far to near, over them.
        // Batches go in the opaque list as negative items: -1 - their index.
        var renderers = reg.Renderers.AsSpan();
        int opaque = 0, transparent = 0;
        _batcher.Begin();
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            var mat = r.Material;
            if (mesh == null || mat == null) continue;
            var world = r.Transform.LocalToWorld;
            if (Batching && _batcher.Take(r, mesh, mat, world)) continue;
            if (!Visible(mesh, world, out var centre)) continue;
            float d2 = Vector3.DistanceSquared(centre, eye);
            if (mat.Transparent)
            {
                if (transparent == _sortKeys.Length) { Array.Resize(ref _sortKeys, transparent * 2); Array.Resize(ref _sortItems, transparent * 2); }
                _sortKeys[transparent] = -d2;
                _sortItems[transparent++] = i;
            }
            else
            {
                if (opaque == _opaqueKeys.Length) { Array.Resize(ref _opaqueKeys, opaque * 2); Array.Resize(ref _opaqueItems, opaque * 2); }
                _opaqueKeys[opaque] = d2;
                _opaqueItems[opaque++] = i;
            }
        }
        _batcher.Finish();
        var batches = _batcher.Active;
        for (int b = 0; b < batches.Count; b++)
        {
            if (!Visible(batches[b].Mesh!, Matrix4x4.Identity, out var centre)) continue;
            if (opaque == _opaqueKeys.Length) { Array.Resize(ref _opaqueKeys, opaque * 2); Array.Resize(ref _opaqueItems, opaque * 2); }
            _opaqueKeys[opaque] = Vector3.DistanceSquared(centre, eye);
            _opaqueItems[opaque++] = -1 - b;
        }
        _opaqueKeys.AsSpan(0, opaque).Sort(_opaqueItems.AsSpan(0, opaque));
        for (int k = 0; k < opaque; k++)
        {
            int item = _opaqueItems[k];
            if (item < 0)
            {
                var batch = batches[-1 - item];
                DrawOne(batch.Mesh!, batch.Material, Matrix4x4.Identity);
                continue;
            }
            var r = renderers[item];
            DrawOne(r.Mesh!, r.Material!, r.Transform.LocalToWorld);
        }

        if (transparent > 0)
        {
            _sortKeys.AsSpan(0, transparent).Sort(_sortItems.AsSpan(0, transparent));
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            for (int k = 0; k < transparent; k++)
            {
                var r = renderers[_sortItems[k]];
                DrawOne(r.Mesh!, r.Material!, r.Transform.LocalToWorld);
            }
            Rlgl.EnableDepthMask();
        }
        EndShader();

        DrawParticles(rt, cam, view, proj);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    private void BeginShader(RenderRegistry reg, Vector3 eye)
    {
        _frameNo++;
        var settings = reg.Settings;
        _ambient = Rgb(settings.AmbientColor);
        _fog = Rgb(settings.FogColor);
        _fogDensity = MathF.Max(0, settings.FogDensity);
        _eye = eye;
        _pointCount = PackLights(reg, eye, out _directionalCount);
        if (Recording is { } rec)
        {
            rec.Count = 0;
            rec.Sky = Rgb(settings.SkyColor);
            rec.Ambient = _ambient; rec.Fog = _fog; rec.FogDensity = _fogDensity; rec.Eye = eye;
            rec.ViewProjection = Matrix4x4.Transpose(_viewProj);
            rec.Directional = _directionalCount; rec.Points = _pointCount;
            _dirDirection.CopyTo(rec.DirectionalDirection, 0); _dirColor.CopyTo(rec.DirectionalColor, 0);
            _lightPos.CopyTo(rec.LightPosition, 0); _lightDir.CopyTo(rec.LightDirection, 0); _lightCol.CopyTo(rec.LightColor, 0);
        }
        _program = null;
        _boundMaterial = null;
        _boundTexture = uint.MaxValue;
        _modelSet = false;
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Binds the variant a draw needs; a program first used this frame gets the frame's uniforms.</summary>
    private unsafe LitProgram Use(bool textured)
    {
        var s = _shader.Get(_pointCount > 0, textured);
        if (ReferenceEquals(s, _program)) return s;
        Rlgl.EnableShader(s.Id);
        _program = s;
        _boundMaterial = null;
        _modelSet = false;
        if (s.FrameUniforms == _frameNo) return s;
        s.FrameUniforms = _frameNo;
        var ambient = _ambient;
        var fog = _fog;
        float density = _fogDensity;
        var eye = _eye;
        int directional = _directionalCount, count = _pointCount;
        Rlgl.SetUniform(s.Ambient, &ambient, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(s.FogColor, &fog, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(s.FogDensity, &density, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(s.ViewPos, &eye, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniformMatrix(s.ViewProjection, Matrix4x4.Transpose(_viewProj));
        Rlgl.SetUniform(s.DirectionalCount, &directional, (int)ShaderUniformDataType.Int, 1);
        fixed (Vector3* p = _dirDirection) Rlgl.SetUniform(s.DirectionalDirection, p, (int)ShaderUniformDataType.Vec3, LitShader.MaxDirectional);
        fixed (Vector3* p = _dirColor) Rlgl.SetUniform(s.DirectionalColor, p, (int)ShaderUniformDataType.Vec3, LitShader.MaxDirectional);
        if (s.PointLights)
        {
            Rlgl.SetUniform(s.LightCount, &count, (int)ShaderUniformDataType.Int, 1);
            fixed (Vector4* p = _lightPos) Rlgl.SetUniform(s.LightPosition, p, (int)ShaderUniformDataType.Vec4, LitShader.MaxLights);
            fixed (Vector4* p = _lightDir) Rlgl.SetUniform(s.LightDirection, p, (int)ShaderUniformDataType.Vec4, LitShader.MaxLights);
            fixed (Vector4* p = _lightCol) Rlgl.SetUniform(s.LightColor, p, (int)ShaderUniformDataType.Vec4, LitShader.MaxLights);
        }
        return s;
    }

    private void EndShader()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _boundMaterial = null;
        _program = null;
    }

    /// <summary>
    /// Fills the light arrays: the brightest directional lights (the sun first), and the point and spot
    /// lights that matter most to the camera (bright, wide-reaching and near), up to the shader's limits.
    /// </summary>
    private int PackLights(RenderRegistry reg, Vector3 eye, out int directional)
    {
        var lights = reg.Lights.AsSpan();
        int picked = 0;
        directional = 0;
        // Clears last frame's references, so lights that have left the scene can be collected.
        Array.Clear(_picked);
        Array.Clear(_dirPicked);
        for (int i = 0; i < lights.Length; i++)
        {
            var l = lights[i];
            if (l.Intensity <= 0) continue;
            if (l.Type == LightType.Directional)
            {
                if (directional < LitShader.MaxDirectional) { _dirPicked[directional++] = l; continue; }
                // With all four slots taken, a further light replaces the dimmest only if it is
                // brighter: against 1, 0.3, 0.2 and 0.5, a light of 0.4 takes the place of 0.2. On
                // a tie the earlier one stays.
                int dim = 0;
                for (int k = 1; k < directional; k++) if (_dirPicked[k]!.Intensity < _dirPicked[dim]!.Intensity) dim = k;
                if (_dirPicked[dim]!.Intensity < l.Intensity) _dirPicked[dim] = l;
                continue;
            }
            // Intensity 2 and range 10 at distance 3 score 2 * 100 / (1 + 9) = 20. The added 1
            // avoids dividing by zero for a light at the camera.
            float score = l.Intensity * l.Range * l.Range / (1f + Vector3.DistanceSquared(l.Transform.Position, eye));
            if (picked < LitShader.MaxLights) { _picked[picked] = l; _pickedScore[picked++] = score; continue; }
            int weakest = 0;
            for (int k = 1; k < picked; k++) if (_pickedScore[k] < _pickedScore[weakest]) weakest = k;
            if (_pickedScore[weakest] < score) { _picked[weakest] = l; _pickedScore[weakest] = score; }
        }
        for (int k = 0; k < directional; k++)
        {
            var l = _dirPicked[k]!;
            // The direction the light travels; the shader negates it to get the direction towards
            // the light.
            _dirDirection[k] = l.Transform.Forward;
            _dirColor[k] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
        }
        for (int k = 0; k < picked; k++)
        {
            var l = _picked[k]!;
            var c = l.Color;
            float type = l.Type == LightType.Point ? 1 : 2;
            // SpotAngle is the full cone, so 60 degrees gives a half angle of 30 and a cosine of
            // about 0.866. The clamp keeps the half angle under 90 degrees. Point lights carry the
            // value too, but the shader does not read it for them.
            float halfAngle = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
            _lightPos[k] = new Vector4(l.Transform.Position, type);
            _lightDir[k] = new Vector4(l.Transform.Forward, MathF.Cos(halfAngle));
            // The shader divides by the range, so it is kept above zero.
            _lightCol[k] = new Vector4(c.R * l.Intensity, c.G * l.Intensity, c.B * l.Intensity, MathF.Max(0.01f, l.Range));
        }
        return picked;
    }

    private unsafe void DrawOne(Furrow.Engine.Rendering.Mesh mesh, Material mat, in Matrix4x4 world)
    {
        var gpu = _cache.Get(mesh);
        if (gpu.Parts.Length == 0) return;
        var tex = mat.MainTexture;
        var s = Use(tex != null);
        if (!ReferenceEquals(mat, _boundMaterial))
        {
            if (tex != null)
            {
                uint texId = _cache.Get(tex).Id;
                if (texId != _boundTexture) { Rlgl.EnableTexture(texId); _boundTexture = texId; }
            }
            var col = new Vector4(mat.Color.R, mat.Color.G, mat.Color.B, mat.Color.A);
            Rlgl.SetUniform(s.Diffuse, &col, (int)ShaderUniformDataType.Vec4, 1);
            var uv = new Vector4(mat.TextureScale, mat.TextureOffset.X, mat.TextureOffset.Y);
            Rlgl.SetUniform(s.UvTransform, &uv, (int)ShaderUniformDataType.Vec4, 1);
            int unlit = mat.Unlit ? 1 : 0;
            Rlgl.SetUniform(s.Unlit, &unlit, (int)ShaderUniformDataType.Int, 1);
            int cull = mat.DoubleSided ? 0 : 1;
            int twoSided = 1 - cull;
            Rlgl.SetUniform(s.TwoSided, &twoSided, (int)ShaderUniformDataType.Int, 1);
            if (cull != _boundCull)
            {
                if (cull == 1) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                _boundCull = cull;
            }
            _boundMaterial = mat;
        }
        // raylib takes matrices in its own (transposed) layout. Many draws in a row share one pose (the baked
        // scenery sits at the origin), so the matrices go up only when it changes.
        if (!_modelSet || world != _boundModel)
        {
            Rlgl.SetUniformMatrix(s.Model, Matrix4x4.Transpose(world));
            Rlgl.SetUniformMatrix(s.NormalMatrix, Matrix4x4.Transpose(Furrow.Engine.Rendering.Mesh.NormalMatrix(world)));
            _boundModel = world;
            _modelSet = true;
        }
        foreach (var part in gpu.Parts)
        {
            Rlgl.EnableVertexArray(part.Vao);
            Rlgl.DrawVertexArrayElements(0, part.IndexCount, null);
        }
        if (Recording is { } rec)
        {
            ref var d = ref rec.Next();
            d.Program = s;
            d.Texture = tex != null ? _boundTexture : 0;
            d.Color = new Vector4(mat.Color.R, mat.Color.G, mat.Color.B, mat.Color.A);
            d.Uv = new Vector4(mat.TextureScale, mat.TextureOffset.X, mat.TextureOffset.Y);
            d.Unlit = mat.Unlit ? 1 : 0;
            d.Cull = mat.DoubleSided ? 0 : 1;
            d.Transparent = mat.Transparent;
            d.Model = Matrix4x4.Transpose(world);
            d.Normal = Matrix4x4.Transpose(Furrow.Engine.Rendering.Mesh.NormalMatrix(world));
            d.Parts = gpu.Parts;
        }
        DrawnRenderers++;
        for (int i = 0; i < gpu.Parts.Length; i++) DrawnTriangles += gpu.Parts[i].IndexCount / 3;
    }

    private void ExtractPlanes(in Matrix4x4 m)
    {
        // Row-vector clip = p * M: the clip coordinates are dot products with M's columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Clip space keeps -w <= x <= w. The left side gives w + x >= 0, hence c4 + c1, and the
        // right side gives w - x >= 0, hence c4 - c1; y and z follow the same pattern.
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c4 + c3; _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            // Unit normals make the plane equation a distance in world units, which Visible
            // compares with a radius. The zero check avoids a division that would fill the plane
            // with NaN.
            _planes[i] = len > 0 ? p / len : p;
        }
    }

    /// <summary>
    /// Tests a bounding sphere, so an object near a corner of the view may pass without being seen,
    /// but one whose sphere reaches into the view is not dropped. The centre is set in either case
    /// and serves as the sorting point.
    /// </summary>
    private bool Visible(Furrow.Engine.Rendering.Mesh mesh, in Matrix4x4 world, out Vector3 centre)
    {
        centre = Vector3.Transform(mesh.BoundsCenter, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        // The largest axis scale keeps the sphere big enough under uneven scaling: radius 2 with
        // scale (1, 3, 2) becomes 6.
        float radius = mesh.BoundsRadius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    private void DrawParticles(Runtime rt, Camera cam, in Matrix4x4 view, in Matrix4x4 proj)
    {
        var effects = rt.Renderers.Particles.AsSpan();
        bool any = false;
        // Leaves before any matrix or state is touched when no effect has a live particle.
        foreach (var e in effects) if (e.LiveCount > 0) { any = true; break; }
        if (!any) return;

        // Particles are not lit per pixel; they take the scene's overall brightness so that dust does not
        // glow at night.
        var settings = rt.Renderers.Settings;
        var sun = rt.Renderers.Sun;
        float bright = (settings.AmbientColor.R + settings.AmbientColor.G + settings.AmbientColor.B) / 3f;
        // An ambient average of 0.3 with a sun of intensity 1 gives 0.9. The clamp that follows
        // leaves particles faintly visible in the dark and stops them at full colour in strong
        // light.
        if (sun != null) bright += 0.6f * sun.Intensity;
        bright = Math.Clamp(bright, 0.15f, 1f);

        Rlgl.DrawRenderBatchActive();
        // The batch's matrices are swapped and put back by hand: rlgl's matrix stack would leave the
        // 3D view behind in the model-view matrix and the 2D overlay drawn after this would vanish.
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        // The batch reads its matrices when it is flushed, so they may change only after the flush
        // above and must stay until the flush below.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // Particles are not sorted, so they test depth against the world but do not write it, or
        // nearer ones drawn first would hide those behind.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        // Spanning the quads with the camera's own axes turns them parallel to the screen.
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Rlgl.SetTexture(_particleTexture.Id);
        foreach (var e in effects)
        {
            foreach (ref readonly var p in e.LiveParticles)
            {
                e.GetAppearance(in p, out float size, out var c);
                // Half the size on either side of the centre makes the edge length equal to size.
                var r = right * (size * 0.5f);
                var u = up * (size * 0.5f);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                // Brightness scales the colour only; alpha stays as the effect gave it.
                Rlgl.Color4ub(ToByte(c.R * bright), ToByte(c.G * bright), ToByte(c.B * bright), ToByte(c.A));
                Quad(p.Position, r, u);
                Rlgl.End();
            }
        }
        Rlgl.SetTexture(0);
        // Draws the particles while the 3D matrices and the depth mask are still set for them;
        // restoring first would draw them under the overlay's projection.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private static void Quad(Vector3 c, Vector3 r, Vector3 u)
    {
        Rlgl.TexCoord2f(0, 0); Vertex(c - r + u);
        Rlgl.TexCoord2f(0, 1); Vertex(c - r - u);
        Rlgl.TexCoord2f(1, 1); Vertex(c + r - u);
        Rlgl.TexCoord2f(1, 0); Vertex(c + r + u);
        static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
    /// <summary>
    /// Adding 0.5 before the cut rounds to nearest, so 0.5 becomes 128; values outside 0..1 end at
    /// 0 or 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    internal static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Frees what the constructor created. The cache was passed in and is not disposed here.
    /// </summary>
    public void Dispose()
    {
        _batcher.Clear();
        RL.UnloadTexture(_particleTexture);
        _shader.Dispose();
    }
}
