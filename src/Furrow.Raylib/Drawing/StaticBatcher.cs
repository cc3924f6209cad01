using System.Numerics;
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
    public const float CellSize = 32f;

    private readonly record struct Key(Material Material, int Cell);

    private sealed class Track
    {
        public Matrix4x4 World;
        public EngineMesh? Mesh;
        public int Revision;
        public int Still;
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
    private MeshPart[] _parts = new MeshPart[64];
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
            t = new Track { World = world, Mesh = mesh, Revision = mesh.Revision };
            // scenery stands where it was built: it joins at once instead of drawing alone for its first frames
            if (r.SceneObject.GetComponentInParent<RigidBody>() == null) t.Still = SettleFrames;
            _tracks.Add(r, t);
        }
        t.Seen = _frame;
        if (t.World != world || !ReferenceEquals(t.Mesh, mesh) || t.Revision != mesh.Revision)
        {
            t.World = world;
            t.Mesh = mesh;
            t.Revision = mesh.Revision;
            t.Still = 0;
            if (t.In != null) t.In.Dirty = true;
            return false;
        }
        if (t.Still < SettleFrames) { t.Still++; return false; }
        var key = new Key(mat, CellOf(world.Translation));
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
            if (_parts.Length < b.Members.Count) _parts = new MeshPart[Math.Max(b.Members.Count, _parts.Length * 2)];
            for (int i = 0; i < b.Members.Count; i++)
            {
                var r = b.Members[i];
                var track = _tracks[r];
                track.In = b;
                _parts[i] = new MeshPart(r.Mesh!, track.World);
            }
            Release(b);
            b.Mesh = EngineMesh.Combine("batch " + b.Material.Name, _parts.AsSpan(0, b.Members.Count));
            Array.Clear(_parts, 0, b.Members.Count);
        }
    }

    private static int CellOf(Vector3 p)
    {
        int x = (int)MathF.Floor(p.X / CellSize), z = (int)MathF.Floor(p.Z / CellSize);
        return (x & 0xFFFF) | (z << 16);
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
