/*
 * Turns a PixelImage into PNG bytes in memory: Encode flattens the pixels into scanlines,
 * compresses them, then has Chunk frame header, data and end marker in that order after the
 * signature.
 */
using System.Buffers.Binary;
using System.IO;
using System.IO.Compression;
using System.Text;

namespace Chiselwork.Game.Content;

/// <summary>Encodes a drawn picture as a PNG file (8-bit RGBA, rows from the top, as the format wants).</summary>
public static class PngFile
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static byte[] Encode(PixelImage image)
    {
        int w = image.m_width, h = image.m_height;
        // Each row takes one filter byte plus four bytes per pixel, so a 2 x 2 image needs (2 * 4
        // + 1) * 2 = 18.
        var raw = new byte[(w * 4 + 1) * h];
        int o = 0;
        for (int row = 0; row < h; row++)
        {
            raw[o++] = 0; // no filter
            // PixelImage stores its bottom row first, so with h = 4, row 0 reads y = 3.
            int y = h - 1 - row;
            for (int x = 0; x < w; x++)
            {
                var c = image[x, y];
                raw[o++] = ToByte(c.r); raw[o++] = ToByte(c.g); raw[o++] = ToByte(c.b); raw[o++] = ToByte(c.a);
            }
        }
        using var packed = new MemoryStream();
        // Disposing the compressor writes its final block and checksum; packed is incomplete until
        // then.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        using var file = new MemoryStream();
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>
    /// Clamping keeps out-of-range channels from wrapping in the cast: 1.2 gives 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var name = Encoding.ASCII.GetBytes(type);
        s.Write(name);
        s.Write(data);
        // The checksum covers type and data but not the length, chained through both and inverted
        // at the end.
        uint crc = ~Crc32.Update(Crc32.Update(Crc32.Start, name), data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }
}
