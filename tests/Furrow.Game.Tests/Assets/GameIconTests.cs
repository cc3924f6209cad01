/*
 * Reads back the PNG bytes that GameIcon.Png writes, in three steps that build on each other: the
 * signature, the chunks with their checksums, and the unpacked pixel rows. The checksum is worked
 * out here with Crc32, so the stored value is compared with a separate calculation.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Furrow.Game.Assets;

namespace Furrow.Game.Tests.Assets;

public class GameIconTests
{
    /// <summary>Reads back what <see cref="GameIcon.Png"/> wrote, chunk by chunk, checking every checksum: the
    /// desktop shows nothing for a PNG with one wrong byte.</summary>
    [Theory]
    [InlineData(256)]
    [InlineData(64)]
    public void The_icon_is_a_valid_png_of_the_asked_size_with_a_shaped_tile(int size)
    {
        var png = GameIcon.Png(size);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        // Starts after the 8 signature bytes. A chunk is a 4-byte length, a 4-byte type, the data
        // and a 4-byte checksum, hence the step of 12 plus the length.
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The checksum covers the type and the data but not the length field.
            var typed = png.AsSpan(at + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(Crc32(typed.ToArray()), crc);
            chunks.Add((System.Text.Encoding.ASCII.GetString(typed[..4]), typed[4..].ToArray()));
            at += 12 + length;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type).ToArray());
        Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data));
        Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data.AsSpan(4)));
        // Eight bits a channel, colour type 6 (RGBA), then standard compression, standard
        // filtering and no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, chunks[0].Data[8..]);

        using var rows = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress)) z.CopyTo(rows);
        var raw = rows.ToArray();
        // Each row has one filter byte before its pixels: at size 64 that is 257 bytes a row and
        // 16448 in all.
        Assert.Equal((size * 4 + 1) * size, raw.Length);
        byte Alpha(int x, int y) => raw[y * (size * 4 + 1) + 1 + x * 4 + 3];
        // Rounded corners are clear, the middle is solid.
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
    }

    private static uint Crc32(byte[] bytes)
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        uint crc = 0xFFFFFFFFu;
        foreach (var b in bytes) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }
}
