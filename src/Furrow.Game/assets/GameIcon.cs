using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Furrow.Game.Assets;

/// <summary>
/// The game's own icon, painted like the rest of its art: a rounded tile of sky over a ploughed field whose
/// furrows run to the horizon, with the sun behind and a red tractor at work. The window shows it, and the
/// release writes it as the desktop entry's picture.
/// </summary>
public static class GameIcon
{
    /// <summary>The icon as RGBA8 bytes, straight alpha, row 0 at the top.</summary>
    public static byte[] Rgba(int size)
    {
        if (size < 16 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), "an icon is 16 to 1024 pixels");
        float s = size / 256f;
        var c = new Canvas2D(size, size);
        var tile = Shape.Rect(8 * s, 8 * s, 240 * s, 240 * s, 44 * s);
        float horizon = 112 * s;
        c.Fill(tile, Paint.Vertical(8 * s, horizon, Rgb.Hex("#4aa8ef"), Rgb.Hex("#bfe6ff")));
        c.Fill(Shape.Circle(178 * s, 86 * s, 30 * s), Paint.Radial(new Vector2(178 * s, 86 * s), 30 * s, Rgb.Hex("#fff6b0"), Rgb.Hex("#ffc93c")), blend: Blend.Atop);
        // The field, and its furrows fanning out from a point beyond the horizon.
        var field = tile.Intersect(Shape.Rect(0, horizon, size, size - horizon));
        c.Fill(field, Paint.Vertical(horizon, 248 * s, Rgb.Hex("#9a6a3a"), Rgb.Hex("#6b4223")));
        var vanish = new Vector2(128 * s, 40 * s);
        for (int i = -6; i <= 6; i++)
        {
            float x = 128 * s + i * 44 * s;
            float t = (horizon - vanish.Y) / (256 * s - vanish.Y);
            var top = Vector2.Lerp(vanish, new Vector2(x, 256 * s), t);
            c.Fill(field.Intersect(Shape.Line(top.X, top.Y, x, 256 * s, 9 * s)), Rgb.Hex("#4e2f17"), opacity: 0.75f);
        }
        // Unploughed crop on the far side, a green band under the sky.
        c.Fill(tile.Intersect(Shape.Rect(0, horizon - 2 * s, size, 16 * s)), Rgb.Hex("#5cc94e"));
        // The tractor: big rear wheel, small front wheel, red body and cab.
        var body = Shape.Rect(70 * s, 150 * s, 104 * s, 34 * s, 8 * s)
            .Union(Shape.Rect(80 * s, 112 * s, 48 * s, 44 * s, 6 * s))
            .Union(Shape.Rect(150 * s, 132 * s, 8 * s, 22 * s, 3 * s));
        c.Fill(body, Paint.Vertical(112 * s, 184 * s, Rgb.Hex("#ff6a52"), Rgb.Hex("#a9261e")));
        c.Fill(Shape.Rect(88 * s, 120 * s, 32 * s, 24 * s, 4 * s), Rgb.Hex("#cfeeff"));
        foreach (var (x, y, r) in new[] { (96f, 190f, 38f), (170f, 200f, 24f) })
        {
            c.FillCircle(x * s, y * s, r * s, Rgb.Hex("#2a2438"));
            c.FillCircle(x * s, y * s, r * 0.45f * s, Rgb.Hex("#ffc93c"));
        }
        c.Stroke(tile, 6 * s, Rgb.Hex("#2a2438"), opacity: 0.5f);
        return c.ToBytes();
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] Png(int size) => EncodePng(Rgba(size), size, size);

    /// <summary>RGBA8 pixels as a PNG: one IDAT of zlib-compressed rows, each with filter 0.</summary>
    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        s.Write(four);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
