/*
 * Encodes textures as PNG and audio clips as 16-bit mono WAV, entirely in memory, and builds flat
 * file names for them; writing to disk is left to the caller. EncodePng compresses the rows and
 * passes each part to Chunk, which frames it with a length and a checksum from Crc32. No state is
 * kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Furrow.Engine.Audio;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Tests.Assets;

/// <summary>
/// Writes generated art as PNG and sound as WAV so a person can look and listen. Test-side only:
/// the game never writes its resources anywhere.
/// </summary>
internal static class PreviewFiles
{
    public static byte[] EncodePng(Texture texture)
    {
        int w = texture.Width, h = texture.Height;
        // Each scanline gets filter type 0 (none); zlib does the rest.
        var raw = new byte[(w * 4 + 1) * h];
        // The extra 1 skips the filter byte, which stays 0 from the array's creation. At width 2,
        // row 1 is copied from offset 8 to offset 10.
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(texture.Pixels, y * w * 4, raw, y * (w * 4 + 1) + 1, w * 4);
        byte[] compressed;
        using (var ms = new MemoryStream())
        {
            // The compressor must be disposed before ToArray, since disposing writes the end of
            // the zlib data.
            using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            compressed = ms.ToArray();
        }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", compressed);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length. It runs across both calls, so the
        // final inversion comes only after the second.
        uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc32(byte[] data, uint crc)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    public static byte[] EncodeWav(AudioClip clip)
    {
        int n = clip.Samples.Length;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Counts the bytes after this field: 100 samples give 236.
        w.Write(36 + n * 2);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(n * 2);
        // Clamping first keeps the cast within range, so 1 becomes 32767 and -1 becomes -32767.
        foreach (var v in clip.Samples) w.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>"UI/star" becomes "UI_star.png" in <paramref name="folder"/>.</summary>
    public static string FileName(string folder, string path, string extension) =>
        Path.Combine(folder, path.Replace('/', '_') + extension);
}
