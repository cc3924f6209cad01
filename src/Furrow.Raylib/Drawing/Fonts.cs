using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Furrow.Raylib.Drawing;

/// <summary>
/// The bundled TTF faces (DejaVu Sans, regular and bold), rasterised at a few sizes so that text stays
/// crisp from small labels to big banners at any window size. Falls back to raylib's built-in font, scaled,
/// when the faces cannot be loaded.
/// </summary>
internal sealed class Fonts : IDisposable
{
    private static readonly int[] s_sizes = [18, 36, 72];
    private static readonly int[] s_extra =
        [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713];
    private readonly Font[] _regular;
    private readonly Font[] _bold;
    private readonly bool _bundled;

    public Fonts()
    {
        var regular = ReadResource("DejaVuSans.ttf");
        var bold = ReadResource("DejaVuSans-Bold.ttf") ?? regular;
        _bundled = regular != null;
        _regular = new Font[s_sizes.Length];
        _bold = new Font[s_sizes.Length];
        for (int i = 0; i < s_sizes.Length; i++)
        {
            _regular[i] = regular != null ? Load(regular, s_sizes[i]) : RL.GetFontDefault();
            _bold[i] = bold != null ? Load(bold, s_sizes[i]) : RL.GetFontDefault();
        }
    }

    public bool Bundled => _bundled;

    /// <summary>The face to draw at <paramref name="pixelSize"/>: the smallest atlas at least that big.</summary>
    public Font Pick(float pixelSize, bool bold)
    {
        var set = bold ? _bold : _regular;
        for (int i = 0; i < s_sizes.Length; i++) if (s_sizes[i] >= pixelSize * 0.95f) return set[i];
        return set[^1];
    }

    public static Vector2 Measure(Font font, string text, float size) => RL.MeasureTextEx(font, text, size, Spacing(size));

    public static float Spacing(float size) => size / 24f;

    private static unsafe Font Load(byte[] ttf, int size)
    {
        // Latin-1 plus the typographic punctuation and symbols labels use (dashes, quotes, ellipsis, bullet,
        // arrows, star, tick), so no text falls back to '?'.
        var codepoints = new int[224 + s_extra.Length];
        for (int i = 0; i < 224; i++) codepoints[i] = 32 + i;
        s_extra.CopyTo(codepoints, 224);
        Font f;
        fixed (byte* data = ttf)
        fixed (int* cp = codepoints)
        fixed (byte* ext = ".ttf\0"u8)
            f = RL.LoadFontFromMemory((sbyte*)ext, data, ttf.Length, size, cp, codepoints.Length);
        if (f.Texture.Id == 0) return RL.GetFontDefault();
        RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    private static byte[]? ReadResource(string file)
    {
        using var s = typeof(Fonts).Assembly.GetManifestResourceStream("Furrow.Raylib.fonts." + file);
        if (s == null) return null;
        var bytes = new byte[s.Length];
        s.ReadExactly(bytes);
        return bytes;
    }

    public void Dispose()
    {
        if (!_bundled) return;
        var seen = new HashSet<uint>();
        foreach (var f in _regular.Concat(_bold))
            if (f.Texture.Id != RL.GetFontDefault().Texture.Id && seen.Add(f.Texture.Id)) RL.UnloadFont(f);
    }
}
