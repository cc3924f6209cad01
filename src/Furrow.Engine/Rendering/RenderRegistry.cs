using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>The scene's sky, ambient light and fog.</summary>
public sealed class RenderSettings
{
    public static readonly Color DefaultSky = new(0.55f, 0.74f, 0.92f);

    /// <summary>Light that reaches every surface regardless of the lights (what is left at night).</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.44f, 0.5f);
    public Color SkyColor { get; set; } = DefaultSky;
    public Color FogColor { get; set; } = DefaultSky;
    /// <summary>Exponential-squared fog density per metre; 0 turns fog off.</summary>
    public float FogDensity { get; set; } = 0.004f;

    /// <summary>Back to the defaults (a scene that sets nothing gets the same look every time).</summary>
    public void Reset()
    {
        AmbientColor = new(0.42f, 0.44f, 0.5f);
        SkyColor = DefaultSky;
        FogColor = DefaultSky;
        FogDensity = 0.004f;
    }
}

/// <summary>
/// A flat list kept by its members' own slot numbers: adding and removing are O(1) and allocate nothing
/// once the list has grown, so switching lights or renderers on and off every frame costs nothing.
/// Order is not kept.
/// </summary>
public sealed class SlotList<T> where T : class
{
    private T[] _items = new T[16];

    public int Count { get; private set; }
    public T this[int index] => (uint)index < (uint)Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public ReadOnlySpan<T> AsSpan() => new(_items, 0, Count);

    internal void Add(T item, ref int slot)
    {
        if (slot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = item;
        slot = Count++;
        OnMoved?.Invoke(item, slot);
    }

    internal void Remove(T item, ref int slot)
    {
        if (slot < 0) return;
        int last = --Count;
        if (slot != last)
        {
            var moved = _items[last];
            _items[slot] = moved;
            OnMoved?.Invoke(moved, slot);
        }
        _items[last] = null!;
        slot = -1;
    }

    public bool Contains(T item)
    {
        for (int i = 0; i < Count; i++) if (ReferenceEquals(_items[i], item)) return true;
        return false;
    }

    /// <summary>Tells the member its new slot after a swap-remove.</summary>
    internal Action<T, int>? OnMoved;
}

/// <summary>
/// What the hosts draw: every live mesh renderer, light, camera and particle effect, and the scene's
/// render settings. Components add and remove themselves in OnEnable / OnDisable.
/// </summary>
public sealed class RenderRegistry
{
    public RenderRegistry()
    {
        Renderers.OnMoved = static (r, s) => r._slot = s;
        Lights.OnMoved = static (l, s) => l._slot = s;
        Cameras.OnMoved = static (c, s) => c._slot = s;
        Particles.OnMoved = static (p, s) => p._slot = s;
    }

    public SlotList<MeshRenderer> Renderers { get; } = new();
    public SlotList<Light> Lights { get; } = new();
    public SlotList<Camera> Cameras { get; } = new();
    public SlotList<ParticleEffect> Particles { get; } = new();
    public RenderSettings Settings { get; } = new();

    // The scene's look, also reachable straight from the registry.
    public Color AmbientColor { get => Settings.AmbientColor; set => Settings.AmbientColor = value; }
    public Color SkyColor { get => Settings.SkyColor; set => Settings.SkyColor = value; }
    public Color FogColor { get => Settings.FogColor; set => Settings.FogColor = value; }
    public float FogDensity { get => Settings.FogDensity; set => Settings.FogDensity = value; }

    /// <summary>The camera that is drawn: the live camera with the highest <see cref="Camera.Depth"/>
    /// (the first one enabled wins a tie), or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            var span = Cameras.AsSpan();
            for (int i = 0; i < span.Length; i++)
            {
                var c = span[i];
                if (best == null || c.Depth > best.Depth || (c.Depth == best.Depth && c._enabledSerial < best._enabledSerial)) best = c;
            }
            return best;
        }
    }

    internal long _cameraSerial;

    /// <summary>The brightest live directional light (the sun), or null at night.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            var span = Lights.AsSpan();
            for (int i = 0; i < span.Length; i++)
            {
                var l = span[i];
                if (l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            }
            return best;
        }
    }
}
