/*
 * Turns the bytes of a WAV file into an AudioClip of floats, with no state kept between calls.
 * Read walks the chunks, noting the format fields and where the audio data lies, then checks those
 * values together and converts sample by sample in file order. The walk ends at the first data
 * chunk, so the format chunk must come before it. Each refusal goes through Fail, which throws
 * InvalidDataException, so later steps rely on the earlier checks having passed.
 */
using System.Buffers.Binary;

namespace Chiselwork.Engine;

// RIFF/WAVE decoding into float samples. Every refusal names the file and what is wrong with it.
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// The name goes to the clip; source appears only in error and warning messages.
    /// </summary>
    public static AudioClip Read(ReadOnlySpan<byte> bytes, string name, string source)
    {
        // Must come first: the two tag checks slice up to byte 12.
        if (bytes.Length < 12) Fail(source, $"only {bytes.Length} bytes, too short for a WAV header");
        if (!bytes[..4].SequenceEqual("RIFF"u8)) Fail(source, "not a RIFF file (no 'RIFF' at the start)");
        if (!bytes.Slice(8, 4).SequenceEqual("WAVE"u8)) Fail(source, "a RIFF file but not WAVE audio");

        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        bool haveFormat = false;
        int dataStart = -1, dataLength = 0;

        int pos = 12;
        // A chunk header takes 8 bytes; a shorter tail is ignored.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = bytes.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                // Checks both the declared size and the bytes really left, since the slice below
                // needs 16 of them.
                if (size < 16 || available < 16) Fail(source, $"the format chunk is {Math.Min(size, available)} bytes, needs 16");
                var f = bytes.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Clamped so that a huge rate cannot turn negative in the cast before the range
                // check sees it.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The real format is the first two bytes of the sub-format GUID.
                    if (size < 40 || available < 40) Fail(source, "an extensible format chunk without its sub-format");
                    // Offset 24 skips 16 bytes of basic fields, 2 of extension size, 2 of valid
                    // bits and 4 of channel mask.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2));
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataStart = body;
                // Streaming writers leave the size at 0 or 0xFFFFFFFF: take what the file holds.
                dataLength = (int)Math.Min(size == 0 ? available : size, available);
                // A cut-off file still plays: a claim of 1000 bytes with 600 left gives a
                // dataLength of 600 and this warning.
                if (size != 0 && size != uint.MaxValue && size > available)
                    Log.Warning($"WAV '{source}': the data chunk claims {size} bytes but the file holds {available}; playing what is there");
                break;
            }
            // Computed as long because a size near 4 GB would overflow int. A size of 5 advances 6
            // bytes past the header.
            long next = body + (long)size + (size & 1); // chunks are padded to an even size
            if (next > bytes.Length) break;
            pos = (int)next;
        }

        if (!haveFormat) Fail(source, "no format ('fmt ') chunk before the audio data");
        if (dataStart < 0) Fail(source, "no 'data' chunk");
        if (format != FormatPcm && format != FormatFloat) Fail(source, $"compressed or unknown sample format {format}; only PCM and float are supported");
        if (channels is not (1 or 2)) Fail(source, $"{channels} channels; only mono and stereo are supported");
        if (rate < AudioClip.MinFrequency || rate > AudioClip.MaxFrequency) Fail(source, $"sample rate {rate} Hz is outside {AudioClip.MinFrequency}..{AudioClip.MaxFrequency}");
        bool supported = format == FormatPcm ? bits is 8 or 16 or 24 or 32 : bits is 32 or 64;
        if (!supported) Fail(source, $"{bits}-bit {(format == FormatPcm ? "PCM" : "float")} samples are not supported");
        int bytesPerSample = bits / 8;
        // Also guarantees a non-zero divisor below; 24-bit stereo, for example, needs 3 * 2 = 6.
        if (blockAlign != bytesPerSample * channels) Fail(source, $"block size {blockAlign} does not match {channels} channels of {bits} bits");

        // Integer division drops an incomplete last frame: 10 bytes in blocks of 4 give 2 frames.
        int frames = dataLength / blockAlign;
        if (frames == 0) Fail(source, "the data chunk holds no complete sample frame");

        var samples = new float[frames * channels];
        var data = bytes.Slice(dataStart, frames * blockAlign);
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit PCM is unsigned around 128, so 0 becomes -1 and 255 about 0.992. Wider PCM is
            // signed and divided by 2^(bits-1); the sbyte cast carries the sign of a 24-bit
            // sample. Float samples are not clamped.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                (FormatPcm, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return AudioClip.Create(name, samples, channels, rate);
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void Fail(string source, string why) => throw new InvalidDataException($"WAV '{source}': {why}");
}
