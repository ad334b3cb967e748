using System.IO;
using System.IO.Compression;
using System.Text;

namespace ZVCore.Utils;

/// <summary>The stored form's codec: UTF-8 text, gzip, standard Base64.</summary>
public static class Compression
{
    /// <summary>Largest text a stored entry may unpack to; a bigger stream is treated as unreadable.</summary>
    public const int MAX_DECOMPRESSED_BYTES = 32 * 1024 * 1024;

    // Header (10 bytes) and trailer (CRC and length, 8 bytes) of a gzip member.
    private const int GZIP_MIN_BYTES = 18;

    /// <summary>The Base64 text (padded, no line breaks) of the gzip stream of the text's UTF-8 bytes.</summary>
    public static string CompressStringGZip(string text)
    {
        byte[] raw = Encoding.UTF8.GetBytes(text ?? "");
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(raw, 0, raw.Length);
        return Convert.ToBase64String(packed.ToArray());
    }

    /// <summary>
    /// The UTF-8 text of the gunzipped Base64 text, or null when the text is not Base64, not a whole
    /// gzip stream, or unpacks to more than <see cref="MAX_DECOMPRESSED_BYTES"/>. Never throws.
    /// </summary>
    public static string? DecompressStringGZip(string? text)
    {
        if (text is null) return null;
        try
        {
            byte[] packed = Convert.FromBase64String(text);
            if (packed.Length == 0) return ""; // what compressing the empty text gives
            using var input = new MemoryStream(packed, writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            byte[] buffer = new byte[16 * 1024];
            int read;
            while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + read > MAX_DECOMPRESSED_BYTES) return null;
                output.Write(buffer, 0, read);
            }
            // The inflater stops quietly at the end of a cut-off stream; the trailer's length tells.
            if (packed.Length < GZIP_MIN_BYTES || BitConverter.ToUInt32(packed, packed.Length - 4) != (uint)output.Length) return null;
            return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
        }
        catch (Exception)
        {
            // FormatException (not Base64), InvalidDataException (not gzip), and anything a broken stream throws.
            return null;
        }
    }
}
