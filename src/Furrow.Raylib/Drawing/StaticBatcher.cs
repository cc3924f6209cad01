using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using EngineMesh = Furrow.Engine.Rendering.Mesh;
using Material = Furrow.Engine.Rendering.Material;

namespace Furrow.Raylib.Drawing;

/// <summary>
/// Draws small pieces that have stopped moving together, one combined mesh per material and patch of ground,
/// instead of one draw each: a ploughing field is hundreds of tiles, and a software rasteriser pays for every
/// draw. A patch is <see cref="CellSize"/> metres square, so a batch is culled with the ground it stands on
/// and a piece that changes rebuilds only its own patch. A piece of the scenery (nothing under a rigid body)
/// joins in the first frame it is drawn, so a level's opening already draws in batches; a piece carried by a
/// body joins once its pose, mesh and material have held for a moment. When one moves, changes mesh or swaps
/// material, the batches it leaves and joins are rebuilt. The renderers themselves are untouched.
/// </summary>
internal sealed class StaticBatcher
{
    private const int MaxVertices = 256;
    private const int SettleFrames = 30;
    private const int ForgetAfterFrames = 300;
    /// <summary>The side of a batch's patch of ground, in metres.</summary>
    public const float CellSize = 96f;

    private readonly record struct Key(Material Material, int Cell);

    private sealed class Track
    {
        public Matrix4x4 World;
        public EngineMesh? Mesh;
        public int Revision;
        public int Still;
        public int Cell;
        public long Seen;
        /// <summary>The batch whose mesh holds this piece where it last stood.</summary>
        public Batch? In;
    }

    internal sealed class Batch
    {
        public required Material Material;
        public readonly List<MeshRenderer> Members = new();
        public readonly List<MeshRenderer> Next = new();
        public EngineMesh? Mesh;
        public long Seen;
        /// <summary>A member moved since the mesh was built: even if the same members come back (all of them moved
        /// together, like the parts of a tipping bed, and settled again), the mesh shows them where they were.</summary>
        public bool Dirty;
    }

    private readonly GpuCache _cache;
    private readonly Dictionary<MeshRenderer, Track> _tracks = new();
    private readonly Dictionary<Key, Batch> _batches = new();
    private readonly List<Batch> _active = new();
    private readonly List<MeshRenderer> _forgetTracks = new();
    private readonly List<Key> _forgetBatches = new();
    private long _frame;

    public StaticBatcher(GpuCache cache) => _cache = cache;

    /// <summary>This frame's batches, after <see cref="Finish"/>, each with its combined mesh.</summary>
    public List<Batch> Active => _active;

    public void Begin()
    {
        _frame++;
        _active.Clear();
        if (_frame % ForgetAfterFrames == 0) Forget();
    }

    /// <summary>Whether <paramref name="r"/> is drawn by a batch this frame (then it must not be drawn alone).</summary>
    public bool Take(MeshRenderer r, EngineMesh mesh, Material mat, in Matrix4x4 world)
    {
        if (mat.Transparent || mesh.VertexCount > MaxVertices) return false;
        if (!_tracks.TryGetValue(r, out var t))
        {
            t = new Track { World = world, Mesh = mesh, Revision = mesh.Revision, Cell = CellOf(mesh, world) };
            // Scenery stands where it was built: it joins at once instead of drawing alone for its first frames.
            // What a body carries (a vehicle, a traffic car) joins once it has stood still for a moment, as a
            // car waiting at a red light does: a dozen parts in one draw, rebuilt in place when it drives on.
            if (r.SceneObject.GetComponentInParent<RigidBody>() == null) t.Still = SettleFrames;
            _tracks.Add(r, t);
        }
        t.Seen = _frame;
        if (t.World != world || !ReferenceEquals(t.Mesh, mesh) || t.Revision != mesh.Revision)
        {
            t.World = world;
            t.Mesh = mesh;
            t.Revision = mesh.Revision;
            t.Cell = CellOf(mesh, world);
            t.Still = 0;
            if (t.In != null) t.In.Dirty = true;
            return false;
        }
        if (t.Still < SettleFrames) { t.Still++; return false; }
        var key = new Key(mat, t.Cell);
        if (!_batches.TryGetValue(key, out var b)) _batches.Add(key, b = new Batch { Material = mat });
        if (b.Seen != _frame)
        {
            b.Seen = _frame;
            b.Next.Clear();
            _active.Add(b);
        }
        b.Next.Add(r);
        return true;
    }

    /// <summary>Rebuilds the batches whose members changed since the last frame.</summary>
    public void Finish()
    {
        foreach (var b in _active)
        {
            if (b.Mesh != null && !b.Dirty && Same(b.Members, b.Next)) continue;
            b.Dirty = false;
            foreach (var r in b.Members) if (_tracks.TryGetValue(r, out var left) && left.In == b) left.In = null;
            b.Members.Clear();
            b.Members.AddRange(b.Next);
            int vertices = 0, indices = 0;
            for (int i = 0; i < b.Members.Count; i++)
            {
                var r = b.Members[i];
                var track = _tracks[r];
                track.In = b;
                vertices += track.Mesh!.VertexCount;
                indices += track.Mesh.Indices.Length;
            }
            // The batch's mesh is written over in place while the pieces fit in it, so rebuilding a batch in play
            // (a tile ploughed, a lamp switched) makes no garbage; it only grows, to the next power of two.
            if (b.Mesh == null || b.Mesh.VertexCount < vertices || b.Mesh.Indices.Length < indices)
            {
                Release(b);
                int vc = Grown(vertices), ic = Grown(indices);
                ic += (3 - ic % 3) % 3;
                b.Mesh = new EngineMesh("batch " + b.Material.Name, new Vector3[vc], new Vector3[vc], new Vector2[vc], new int[ic], new Color[vc]);
            }
            Fill(b.Mesh, b.Members);
        }
    }

    // by where the piece's middle stands, not its origin: the ground's pieces all hang from one point
    private static int CellOf(EngineMesh mesh, in Matrix4x4 world)
    {
        var p = Vector3.Transform(mesh.BoundsCenter, world);
        int x = (int)MathF.Floor(p.X / CellSize), z = (int)MathF.Floor(p.Z / CellSize);
        return (x & 0xFFFF) | (z << 16);
    }

    private static int Grown(int n)
    {
        int c = 64;
        while (c < n) c *= 2;
        return c;
    }

    /// <summary>Writes the members, placed where they stand, into <paramref name="into"/>; what is left over
    /// becomes one point at the first vertex (zero-area triangles, which draw nothing).</summary>
    private void Fill(EngineMesh into, List<MeshRenderer> members)
    {
        var pos = into.Positions;
        var nrm = into.Normals;
        var uv = into.Uvs;
        var col = into.Colors!;
        var idx = into.Indices;
        int vb = 0, ib = 0;
        for (int k = 0; k < members.Count; k++)
        {
            var track = _tracks[members[k]];
            var m = track.Mesh!;
            var world = track.World;
            var normalMatrix = EngineMesh.NormalMatrix(world);
            bool mirrored = world.GetDeterminant() < 0;
            var colours = m.Colors;
            for (int i = 0; i < m.VertexCount; i++)
            {
                pos[vb + i] = Vector3.Transform(m.Positions[i], world);
                var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                nrm[vb + i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
                uv[vb + i] = m.Uvs[i];
                col[vb + i] = colours?[i] ?? Color.White;
            }
            var src = m.Indices;
            for (int t = 0; t < src.Length; t += 3)
            {
                idx[ib + t] = vb + src[t];
                idx[ib + t + 1] = vb + src[mirrored ? t + 2 : t + 1];
                idx[ib + t + 2] = vb + src[mirrored ? t + 1 : t + 2];
            }
            vb += m.VertexCount;
            ib += src.Length;
        }
        var rest = vb > 0 ? pos[0] : Vector3.Zero;
        for (int i = vb; i < pos.Length; i++) { pos[i] = rest; nrm[i] = Vector3.UnitY; uv[i] = default; col[i] = Color.White; }
        Array.Clear(idx, ib, idx.Length - ib);
        into.MarkDirty();
    }

    private static bool Same(List<MeshRenderer> a, List<MeshRenderer> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private void Release(Batch b)
    {
        if (b.Mesh != null) _cache.Release(b.Mesh);
        b.Mesh = null;
    }

    /// <summary>Lets go of renderers and batches nobody has drawn for a while (a scene went away).</summary>
    private void Forget()
    {
        _forgetTracks.Clear();
        foreach (var (r, t) in _tracks) if (_frame - t.Seen > ForgetAfterFrames) _forgetTracks.Add(r);
        foreach (var r in _forgetTracks) _tracks.Remove(r);
        _forgetBatches.Clear();
        foreach (var (m, b) in _batches) if (_frame - b.Seen > ForgetAfterFrames) _forgetBatches.Add(m);
        foreach (var m in _forgetBatches)
        {
            Release(_batches[m]);
            _batches.Remove(m);
        }
    }

    public void Clear()
    {
        foreach (var b in _batches.Values) Release(b);
        _batches.Clear();
        _tracks.Clear();
        _active.Clear();
    }
}
