namespace Chiselwork.Engine;

/// <summary>CRC-32 (IEEE, as zip and PNG use it), fed a byte or a run of bytes at a time, without allocating.</summary>
public static class Crc32
{
    /// <summary>The value a computation starts from; the result is the last value with every bit flipped.</summary>
    public const uint Start = 0xFFFFFFFFu;

    private static readonly uint[] Table = BuildTable();

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Step(uint crc, byte b) => Table[(crc ^ b) & 0xFF] ^ (crc >> 8);

    public static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = Step(crc, b);
        return crc;
    }
}
