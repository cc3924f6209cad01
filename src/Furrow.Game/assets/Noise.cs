using System.Runtime.CompilerServices;
using System.Numerics;

namespace Furrow.Game.Assets;

/// <summary>
/// A seeded generator of our own (SplitMix64), so every resource comes out bit-identical on every
/// machine and every run, whatever the runtime's own random number generator does.
/// </summary>
internal struct Rng(ulong seed)
{
    private ulong _state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    [MethodImpl(Jit.Hot)]
    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(Jit.Hot)]
    public float Next() => (NextULong() >> 40) * (1f / (1 << 24));
    [MethodImpl(Jit.Hot)]
    public float Range(float min, float max) => min + (max - min) * Next();
    public int Int(int maxExclusive) => (int)((NextULong() >> 33) % (ulong)maxExclusive);
    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(Jit.Hot)]
    public float Signed() => Next() * 2f - 1f;
}

/// <summary>
/// Noise that tiles: every function here is periodic over the unit square in (u, v), so a texture
/// painted from it repeats without a seam. <c>period</c> is the number of lattice cells per tile.
/// </summary>
internal static class TileNoise
{
    [MethodImpl(Jit.Hot)]
    private static uint Hash(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 15; h *= 0x2C1B3C6Du;
        h ^= h >> 12; h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }

    [MethodImpl(Jit.Hot)]
    private static int Wrap(int v, int n)
    {
        if ((uint)v < (uint)n) return v;
        int m = v % n;
        return m < 0 ? m + n : m;
    }

    /// <summary>Unit random in [0, 1) for a lattice point.</summary>
    [MethodImpl(Jit.Hot)]
    public static float Cell(int x, int y, int seed) => (Hash(x, y, seed) >> 8) * (1f / (1 << 24));

    /// <summary>Periodic gradient noise in about -1..1.</summary>
    [MethodImpl(Jit.Hot)]
    public static float Perlin(float u, float v, int period, int seed) => Perlin(u, v, period, period, seed);

    /// <summary>Periodic gradient noise with separate cell counts across and down (stretched grain).</summary>
    [MethodImpl(Jit.Hot)]
    public static float Perlin(float u, float v, int periodX, int periodY, int seed)
    {
        float x = u * periodX, y = v * periodY;
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        int x0 = Wrap(xi, periodX), y0 = Wrap(yi, periodY);
        int x1 = x0 + 1 == periodX ? 0 : x0 + 1, y1 = y0 + 1 == periodY ? 0 : y0 + 1;
        float g00 = Grad(x0, y0, fx, fy, seed);
        float g10 = Grad(x1, y0, fx - 1, fy, seed);
        float g01 = Grad(x0, y1, fx, fy - 1, seed);
        float g11 = Grad(x1, y1, fx - 1, fy - 1, seed);
        float sx = Fade(fx), sy = Fade(fy);
        float a = g00 + (g10 - g00) * sx;
        float b = g01 + (g11 - g01) * sx;
        return (a + (b - a) * sy) * 1.41f;
    }

    [MethodImpl(Jit.Hot)]
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    // 256 evenly spread unit gradients, so a lattice point costs a hash and a table read.
    private static readonly float[] s_gx = new float[256], s_gy = new float[256];

    static TileNoise()
    {
        for (int i = 0; i < 256; i++)
        {
            s_gx[i] = MathF.Cos(i * MathF.Tau / 256);
            s_gy[i] = MathF.Sin(i * MathF.Tau / 256);
        }
    }

    [MethodImpl(Jit.Hot)]
    private static float Grad(int xi, int yi, float dx, float dy, int seed)
    {
        uint h = Hash(xi, yi, seed) >> 24;
        return s_gx[h] * dx + s_gy[h] * dy;
    }

    /// <summary>Fractal sum of periodic noise, remapped to about 0..1; each octave doubles the period.</summary>
    [MethodImpl(Jit.Hot)]
    public static float Fbm(float u, float v, int period, int octaves, int seed, float gain = 0.5f) =>
        Fbm(u, v, period, period, octaves, seed, gain);

    [MethodImpl(Jit.Hot)]
    public static float Fbm(float u, float v, int periodX, int periodY, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Perlin(u, v, periodX, periodY, seed + i * 101) * amp;
            norm += amp;
            amp *= gain;
            periodX *= 2;
            periodY *= 2;
        }
        return Math.Clamp(0.5f + 0.5f * sum / norm, 0f, 1f);
    }

    /// <summary>
    /// Periodic cellular noise: distance to the nearest and second-nearest feature point (in cell units),
    /// and the nearest cell's own random value. F2 − F1 draws crisp cell borders (water caustics, leaves).
    /// </summary>
    [MethodImpl(Jit.Hot)]
    public static (float F1, float F2, float Id) Cells(float u, float v, int period, int seed) => Cells(u, v, period, period, seed);

    /// <summary>Cellular noise with separate cell counts across and down: fewer down gives tall cells.</summary>
    [MethodImpl(Jit.Hot)]
    public static (float F1, float F2, float Id) Cells(float u, float v, int periodX, int periodY, int seed)
    {
        float x = u * periodX, y = v * periodY;
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float f1 = 81, f2 = 81;
        int bx = 0, by = 0;
        for (int oy = -1; oy <= 1; oy++)
        {
            int cy = yi + oy, wy = Wrap(cy, periodY);
            for (int ox = -1; ox <= 1; ox++)
            {
                int cx = xi + ox, wx = Wrap(cx, periodX);
                float dx = cx + Cell(wx, wy, seed) - x, dy = cy + Cell(wx, wy, seed + 7) - y;
                float d = dx * dx + dy * dy;
                if (d < f1) { f2 = f1; f1 = d; bx = wx; by = wy; }
                else if (d < f2) f2 = d;
            }
        }
        f1 = MathF.Sqrt(f1);
        f2 = MathF.Sqrt(f2);
        float id = Cell(bx, by, seed + 13);
        return (f1, f2, id);
    }
}

internal static class MathX
{
    [MethodImpl(Jit.Hot)]
    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    [MethodImpl(Jit.Hot)]
    public static float Frac(float x) => x - MathF.Floor(x);
    public static Vector2 Polar(float cx, float cy, float r, float degClockwiseFromTop)
    {
        float a = degClockwiseFromTop * MathF.PI / 180f;
        return new Vector2(cx + MathF.Sin(a) * r, cy - MathF.Cos(a) * r);
    }
}
