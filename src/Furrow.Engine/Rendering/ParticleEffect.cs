using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

public enum ParticleKind { Dust, Grain, Splash, Smoke }

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>A per-particle 0..1 value that varies size and shade a little.</summary>
    public float Seed;
}

/// <summary>
/// A stream of small sprites: dust behind a plough, grain from a pipe, a splash, smoke. Particles are
/// simulated here in Update on scaled time, so the headless host and tests see the same state a window shows;
/// hosts only draw <see cref="LiveParticles"/> as camera-facing quads.
///
/// Particles leave from the object's position along its up axis (+Y), spread within <see cref="Spread"/>
/// degrees. <see cref="IsPlaying"/> stays true after <see cref="Stop"/> until the last particle has died.
/// </summary>
public sealed class ParticleEffect : Component
{
    private const int HardCap = 4096;
    internal int _slot = -1;
    private Particle[] _particles = [];
    private int _liveCount;
    private bool _emitting;
    private float _emitDebt;
    private uint _rng = 0x9E3779B9u;

    public ParticleKind Kind { get; set; } = ParticleKind.Dust;
    public Color Color { get; set; } = new(0.55f, 0.45f, 0.32f, 0.8f);
    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 30f;
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1.5f;
    /// <summary>Launch speed in metres per second.</summary>
    public float Speed { get; set; } = 1.5f;
    /// <summary>Size of a new particle in metres (smoke and dust grow as they age).</summary>
    public float Size { get; set; } = 0.3f;
    /// <summary>Half-angle of the launch cone around the up axis, in degrees.</summary>
    public float Spread { get; set; } = 25f;
    public bool PlayOnAwake { get; set; }

    /// <summary>Emitting, or particles from an earlier emission still alive.</summary>
    public bool IsPlaying => _emitting || _liveCount > 0;
    public bool IsEmitting => _emitting;
    public int LiveCount => _liveCount;
    public ReadOnlySpan<Particle> LiveParticles => new(_particles, 0, _liveCount);

    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        _emitDebt = 1f; // the first particle leaves at once
    }

    /// <summary>Stops emitting; the particles already out live their time.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Stops and removes every particle at once.</summary>
    public void Clear()
    {
        _emitting = false;
        _liveCount = 0;
    }

    protected internal override void Awake()
    {
        uint h = 2166136261u;
        foreach (char ch in SceneObject.Name) h = (h ^ ch) * 16777619u;
        _rng = h == 0 ? 1u : h;
        // the pool is sized while the scene is built, not on the first puff of dust in play
        EnsureCapacity();
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnable() => Runtime.Renderers.Particles.Add(this, ref _slot);

    protected internal override void OnDisable()
    {
        Runtime.Renderers.Particles.Remove(this, ref _slot);
        // Like a switched-off emitter in the world: what it had in the air is gone.
        _emitting = false;
        _liveCount = 0;
    }

    protected internal override void Update() => Step(Time.DeltaTime);

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0) return;
        var (gravity, drag) = Motion(Kind);
        float damp = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < _liveCount; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_liveCount];
                i--;
                continue;
            }
            p.Velocity = p.Velocity * damp + new Vector3(0, gravity * dt, 0);
            p.Position += p.Velocity * dt;
        }
        if (!_emitting || Rate <= 0 || Lifetime <= 0) return;
        EnsureCapacity();
        _emitDebt += Rate * dt;
        if (_emitDebt > _particles.Length) _emitDebt = _particles.Length;
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (_liveCount >= _particles.Length) break;
            ref var p = ref _particles[_liveCount++];
            p.Position = origin;
            p.Velocity = Vector3.Transform(RandomInCone(), rot) * Speed * (0.7f + 0.6f * Next());
            p.Age = 0;
            p.Lifetime = Lifetime * (0.75f + 0.5f * Next());
            p.Seed = Next();
        }
    }

    /// <summary>How a particle looks now: its size in metres and its colour (fading out with age).</summary>
    public void GetAppearance(in Particle p, out float size, out Color color)
    {
        float t = p.Lifetime > 0 ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
        float growth = Kind switch
        {
            ParticleKind.Smoke => 1f + 2.5f * t,
            ParticleKind.Dust => 1f + 1.5f * t,
            ParticleKind.Splash => 1f - 0.4f * t,
            _ => 1f,
        };
        size = Size * growth * (0.8f + 0.4f * p.Seed);
        float fade = Kind == ParticleKind.Grain ? 1f - t * t : 1f - t;
        float shade = 0.9f + 0.2f * p.Seed;
        color = new Color(MathF.Min(1, Color.R * shade), MathF.Min(1, Color.G * shade), MathF.Min(1, Color.B * shade), Color.A * fade);
    }

    private static (float Gravity, float Drag) Motion(ParticleKind kind) => kind switch
    {
        ParticleKind.Grain => (-9.81f, 0.1f),
        ParticleKind.Splash => (-9.81f, 0.3f),
        ParticleKind.Smoke => (0.8f, 1.2f),
        _ => (-0.4f, 1.6f),
    };

    private void EnsureCapacity()
    {
        int want = Math.Clamp((int)MathF.Ceiling(Rate * Lifetime * 1.3f) + 4, 8, HardCap);
        if (_particles.Length >= want) return;
        Array.Resize(ref _particles, want);
    }

    private Vector3 RandomInCone()
    {
        float spread = Math.Clamp(Spread, 0f, 180f) * MathF.PI / 180f;
        float cosMax = MathF.Cos(spread);
        float cos = 1f - Next() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        float a = Next() * MathF.Tau;
        return new Vector3(MathF.Cos(a) * sin, cos, MathF.Sin(a) * sin);
    }

    private float Next()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }
}
