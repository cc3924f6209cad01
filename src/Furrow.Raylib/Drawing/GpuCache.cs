using System.Numerics;
using Raylib_cs;
using EngineMesh = Furrow.Engine.Rendering.Mesh;
using EngineTexture = Furrow.Engine.Rendering.Texture;
using RL = Raylib_cs.Raylib;

namespace Furrow.Raylib.Drawing;

/// <summary>One uploaded piece of a mesh (raylib indexes with 16 bits, so big meshes come in pieces).</summary>
internal struct GpuMeshPart
{
    public Mesh Mesh;
    /// <summary>
    /// Same value as Mesh.VaoId, kept beside the index count so that a draw loop can bind and draw
    /// from these two fields.
    /// </summary>
    public uint Vao;
    public int IndexCount;
}

internal sealed class GpuMesh
{
    /// <summary>
    /// Empty for a mesh without triangles and after Unload, so drawing code must accept zero parts.
    /// </summary>
    public GpuMeshPart[] Parts = [];
    public int Revision;
    public long LastUsed;
}

internal sealed class GpuTexture
{
    public Texture2D Texture;
    public int Revision;
    public long LastUsed;
}

/// <summary>
/// GPU copies of engine meshes and textures, keyed by their ids and re-uploaded when their revision moves.
/// Entries nobody drew for a while are released, so loading scene after scene does not pile up uploads.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    /// <summary>
    /// With at most 65535 vertices the highest local index is 65534, which fits a ushort.
    /// </summary>
    private const int MaxVerticesPerPart = 65535;
    private const long EvictAfterFrames = 600;
    private readonly Dictionary<int, GpuMesh> _meshes = new();
    private readonly Dictionary<int, GpuTexture> _textures = new();
    /// <summary>
    /// Scratch list shared by both sweeps. It is cleared between them because a mesh id left in it
    /// would be looked up among the textures and throw.
    /// </summary>
    private readonly List<int> _evict = new();
    private long _frame;

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    /// <summary>Call once per drawn frame; now and then drops what has not been used.</summary>
    public void BeginFrame()
    {
        _frame++;
        // An entry last used in frame 100 is 500 frames old at the sweep of frame 600 and stays;
        // at frame 900 it is 800 old and goes.
        if (_frame % 300 != 0) return;
        _evict.Clear();
        foreach (var (id, m) in _meshes) if (_frame - m.LastUsed > EvictAfterFrames) _evict.Add(id);
        foreach (var id in _evict) { Unload(_meshes[id]); _meshes.Remove(id); }
        _evict.Clear();
        foreach (var (id, t) in _textures) if (_frame - t.LastUsed > EvictAfterFrames) _evict.Add(id);
        foreach (var id in _evict) { RL.UnloadTexture(_textures[id].Texture); _textures.Remove(id); }
    }

    public GpuMesh Get(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var gpu))
        {
            if (gpu.Revision != mesh.Revision)
            {
                if (gpu.Parts.Length == 1 && mesh.VertexCount <= MaxVerticesPerPart && mesh.TriangleCount > 0)
                {
                    // a mesh rewritten in place (a batch rebuilt) keeps its one part: nothing new to hold it
                    RL.UnloadMesh(gpu.Parts[0].Mesh);
                    gpu.Parts[0] = UploadPart(mesh, mesh.Indices, null);
                }
                else
                {
                    Unload(gpu);
                    gpu.Parts = Upload(mesh);
                }
                gpu.Revision = mesh.Revision;
            }
        }
        else
        {
            gpu = new GpuMesh { Parts = Upload(mesh), Revision = mesh.Revision };
            _meshes.Add(mesh.Id, gpu);
        }
        gpu.LastUsed = _frame;
        return gpu;
    }

    /// <summary>Frees the GPU copy of a mesh that will not be drawn again (a rebuilt batch).</summary>
    public void Release(EngineMesh mesh)
    {
        // A mesh that was never uploaded is ignored. Asking for a released mesh again simply
        // uploads it anew.
        if (!_meshes.Remove(mesh.Id, out var gpu)) return;
        Unload(gpu);
    }

    /// <summary>
    /// A changed revision overwrites the pixels of the existing GPU texture, so its id stays the
    /// same. The new pixels must therefore have the width, height and format of the first upload.
    /// </summary>
    public Texture2D Get(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture.Id, out var gpu))
        {
            if (gpu.Revision != texture.Revision)
            {
                unsafe
                {
                    fixed (byte* p = texture.Pixels) RL.UpdateTexture(gpu.Texture, p);
                }
                // The update writes only the full-size level, so the smaller levels are rebuilt
                // from it. Only repeating textures have more than one level.
                if (gpu.Texture.Mipmaps > 1) RL.GenTextureMipmaps(ref gpu.Texture);
                gpu.Revision = texture.Revision;
            }
        }
        else
        {
            gpu = new GpuTexture { Texture = UploadTexture(texture), Revision = texture.Revision };
            _textures.Add(texture.Id, gpu);
        }
        gpu.LastUsed = _frame;
        return gpu.Texture;
    }

    private static unsafe Texture2D UploadTexture(EngineTexture t)
    {
        Texture2D tex;
        fixed (byte* p = t.Pixels)
        {
            // The image borrows the pinned pixel array instead of owning it, so it must not be
            // passed to UnloadImage or outlive the fixed block.
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(image);
        }
        // Mipmaps keep repeated ground and field textures from shimmering in the distance.
        if (t.Repeat) RL.GenTextureMipmaps(ref tex);
        // Comes after mipmap generation because raylib picks the minifying filter by the texture's
        // mipmap count.
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    private static GpuMeshPart[] Upload(EngineMesh mesh)
    {
        if (mesh.VertexCount <= MaxVerticesPerPart)
            return mesh.TriangleCount == 0 ? [] : [UploadPart(mesh, mesh.Indices, null)];

        // Split by triangles, renumbering the vertices each piece uses.
        var parts = new List<GpuMeshPart>();
        // Maps a mesh vertex to its slot in the current piece, -1 while the piece does not use it.
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var local = new List<int>();
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // A triangle adds at most three vertices. Flushing before it starts keeps its corners
            // in one piece: at 65532 used vertices it still fits, at 65533 a new piece begins.
            if (used.Count + 3 > MaxVerticesPerPart) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + k];
                // If the first triangle is 70000, 70001, 70002 it becomes 0, 1, 2; a following
                // 70002, 70001, 70003 adds one vertex and becomes 2, 1, 3.
                if (remap[v] < 0) { remap[v] = used.Count; used.Add(v); }
                local.Add(remap[v]);
            }
        }
        Flush();
        return parts.ToArray();

        void Flush()
        {
            if (local.Count == 0) return;
            parts.Add(UploadPart(mesh, local.ToArray(), used.ToArray()));
            // Slots are only valid within one piece. Resetting just the used ones avoids refilling
            // the whole array per piece.
            foreach (var v in used) remap[v] = -1;
            used.Clear();
            local.Clear();
        }
    }

    /// <summary>Uploads the vertices <paramref name="vertices"/> (all when null) with 16-bit
    /// <paramref name="indices"/> into them.</summary>
    private static unsafe GpuMeshPart UploadPart(EngineMesh mesh, int[] indices, int[]? vertices)
    {
        int n = vertices?.Length ?? mesh.VertexCount;
        // Zero triangles at the end are a batch's room to grow (see StaticBatcher): they are not sent.
        int count = indices.Length;
        while (count > 3 && indices[count - 1] == 0 && indices[count - 2] == 0 && indices[count - 3] == 0) count -= 3;
        var m = new Mesh
        {
            VertexCount = n,
            TriangleCount = count / 3,
            Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)RL.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)RL.MemAlloc((uint)(count * sizeof(ushort))),
        };
        var colors = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            int v = vertices?[i] ?? i;
            Vector3 p = mesh.Positions[v], nr = mesh.Normals[v];
            Vector2 uv = mesh.Uvs[v];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nr.X; m.Normals[i * 3 + 1] = nr.Y; m.Normals[i * 3 + 2] = nr.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            var c = colors?[v] ?? Furrow.Engine.Core.Color.White;
            m.Colors[i * 4] = ToByte(c.R); m.Colors[i * 4 + 1] = ToByte(c.G);
            m.Colors[i * 4 + 2] = ToByte(c.B); m.Colors[i * 4 + 3] = ToByte(c.A);
        }
        for (int i = 0; i < count; i++) m.Indices[i] = (ushort)indices[i];
        RL.UploadMesh(ref m, false);
        // The GPU holds the data now; raylib's own unload then frees only the GPU side.
        RL.MemFree(m.Vertices); m.Vertices = null;
        RL.MemFree(m.Normals); m.Normals = null;
        RL.MemFree(m.TexCoords); m.TexCoords = null;
        RL.MemFree(m.Colors); m.Colors = null;
        RL.MemFree(m.Indices); m.Indices = null;
        return new GpuMeshPart { Mesh = m, Vao = m.VaoId, IndexCount = count };
    }

    /// <summary>
    /// Rounds, then clamps, so 1.7 gives 434 and ends at 255 instead of wrapping round.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Unload(GpuMesh gpu)
    {
        foreach (var p in gpu.Parts) RL.UnloadMesh(p.Mesh);
        // Emptying the list keeps a second Unload from freeing the same buffers twice.
        gpu.Parts = [];
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) Unload(m);
        foreach (var t in _textures.Values) RL.UnloadTexture(t.Texture);
        _meshes.Clear();
        _textures.Clear();
    }
}
