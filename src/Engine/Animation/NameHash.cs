/*
 * Walks the string one code point at a time, works out its UTF-8 bytes by shifting and masking,
 * and feeds them to the running checksum in order.
 */
namespace Chiselwork.Engine;

// CRC-32 (IEEE) of a string's UTF-8 bytes, computed without allocating.
internal static class NameHash
{
    public static int Of(string? s)
    {
        if (s is null) return 0;
        uint crc = Crc32.Start;
        for (int i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            // The extra increment consumes the low surrogate, so a pair is hashed once as one code
            // point.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                cp = char.ConvertToUtf32(s[i], s[++i]);
            if (cp < 0x80) crc = Step(crc, (byte)cp);
            else if (cp < 0x800)
            {
                // For é (0xE9) the two steps give 0xC3 and 0xA9.
                crc = Step(crc, (byte)(0xC0 | (cp >> 6)));
                crc = Step(crc, (byte)(0x80 | (cp & 0x3F)));
            }
            else if (cp < 0x10000)
            {
                crc = Step(crc, (byte)(0xE0 | (cp >> 12)));
                crc = Step(crc, (byte)(0x80 | ((cp >> 6) & 0x3F)));
                crc = Step(crc, (byte)(0x80 | (cp & 0x3F)));
            }
            else
            {
                crc = Step(crc, (byte)(0xF0 | (cp >> 18)));
                crc = Step(crc, (byte)(0x80 | ((cp >> 12) & 0x3F)));
                crc = Step(crc, (byte)(0x80 | ((cp >> 6) & 0x3F)));
                crc = Step(crc, (byte)(0x80 | (cp & 0x3F)));
            }
        }
        // Keeps the bit pattern, so checksums of 0x80000000 and up come out negative.
        return unchecked((int)~crc);
    }

    private static uint Step(uint crc, byte b) => Crc32.Step(crc, b);
}
