/*
 * Checks how AudioClip reads WAV data and which clip shapes it accepts. Wav builds a small file in
 * memory, and its optional arguments each spoil one header value, so a test can hand LoadWav
 * either a sound file or one with a single known defect. The Decodable and Broken tables feed the
 * two theories: the first compares decoded samples with expected floats, the second compares the
 * exception text with a reason. The remaining tests cover loading from disk, truncated data, a
 * missing path and clips made directly from samples.
 */
using System.Text;
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Audio;

public class WavLoadingTests
{
    // A minimal RIFF/WAVE file: a 16-byte format chunk and a data chunk, with optional overrides.
    private static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data, int? dataSize = null, ushort? blockAlign = null, bool withFormat = true)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Placeholder for the RIFF size, which is only known once all the chunks are written; it
        // is patched at offset 4 below.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        // The declared size is 3 but four bytes follow, because RIFF pads odd chunks to an even
        // length. A reader that skips only 3 bytes would look for the next chunk one byte early
        // and miss the format.
        w.Write(Encoding.ASCII.GetBytes("LIST")); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // odd chunk, padded
        if (withFormat)
        {
            w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16);
            w.Write(format); w.Write(channels); w.Write(rate);
            // Integer division: 16-bit stereo gives 2 * 16 / 8 = 4, but 12-bit mono gives 12 / 8 =
            // 1, which is why that case passes its own blockAlign.
            ushort align = blockAlign ?? (ushort)(channels * bits / 8);
            w.Write(rate * align); w.Write(align); w.Write(bits);
        }
        // dataSize changes only the declared length, not the bytes written, so a header can
        // promise more than the file holds.
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(dataSize ?? data.Length); w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the 4-byte tag and the size field itself, hence the 8.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    /// <summary>
    /// Multi-byte samples are little-endian, so 0x00, 0x80 is -32768 and decodes to -1. Full scale
    /// is 128, 32768 or 8388608, so the largest positive integer sample stays just below 1; 8-bit
    /// data is centred on 128.
    /// </summary>
    public static TheoryData<string, ushort, ushort, byte[], float[]> Decodable => new()
    {
        { "8-bit unsigned", 1, 8, new byte[] { 0, 128, 255, 64 }, new[] { -1f, 0f, 127 / 128f, -0.5f } },
        { "16-bit signed", 1, 16, new byte[] { 0x00, 0x80, 0x00, 0x00, 0x00, 0x40, 0xFF, 0x7F }, new[] { -1f, 0f, 0.5f, 32767 / 32768f } },
        { "24-bit signed", 1, 24, new byte[] { 0x00, 0x00, 0x80, 0x00, 0x00, 0x40, 0, 0, 0, 0xFF, 0xFF, 0xFF }, new[] { -1f, 0.5f, 0f, -1 / 8388608f } },
        { "32-bit float", 3, 32, BitConverter.GetBytes(0.25f).Concat(BitConverter.GetBytes(-0.75f)).ToArray(), new[] { 0.25f, -0.75f } },
    };

    [Theory]
    [MemberData(nameof(Decodable))]
    public void Decodes_sample_formats(string _, ushort format, ushort bits, byte[] data, float[] expected)
    {
        var clip = AudioClip.LoadWav(Wav(format, 1, 22050, bits, data), "t");
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(expected.Length, clip.samples);
        var got = new float[expected.Length];
        clip.GetData(got, 0);
        // Five decimals are enough to catch a lost sign: FF FF FF read as unsigned 24-bit would
        // give about 2 instead of nearly 0.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], got[i], 5);
    }

    [Fact]
    public void Stereo_file_from_disk_keeps_channels_and_length()
    {
        var data = new byte[44100 / 10 * 4]; // 0.1 s of 16-bit stereo silence
        string path = Path.Combine(Path.GetTempPath(), $"cw-wav-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, Wav(1, 2, 44100, 16, data));
        try
        {
            var clip = AudioClip.LoadWav(path);
            Assert.Equal(2, clip.channels);
            // samples counts frames per channel: 17640 bytes / 4 bytes per stereo frame = 4410.
            Assert.Equal(4410, clip.samples);
            Assert.Equal(0.1f, clip.length, 4);
            Assert.Equal(Path.GetFileNameWithoutExtension(path), clip.name);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// The two wrong-tag entries are 16 bytes long, so they get past the length check and fail on
    /// their tags. In the last entry a stereo 16-bit frame needs 4 bytes and only 3 are there.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "empty", Array.Empty<byte>(), "too short" },
        { "not RIFF", Encoding.ASCII.GetBytes("OggS0000WAVEdata"), "not a RIFF file" },
        { "not WAVE", Encoding.ASCII.GetBytes("RIFF\0\0\0\0AVI LIST"), "not WAVE" },
        { "no format chunk", Wav(1, 1, 44100, 16, new byte[4], withFormat: false), "no format" },
        { "compressed", Wav(2, 1, 44100, 4, new byte[4]), "sample format 2" },
        { "six channels", Wav(1, 6, 44100, 16, new byte[12]), "6 channels" },
        { "12-bit PCM", Wav(1, 1, 44100, 12, new byte[4], blockAlign: 2), "12-bit PCM" },
        { "silly rate", Wav(1, 1, 12, 16, new byte[4]), "sample rate 12 Hz" },
        { "wrong block size", Wav(1, 2, 44100, 16, new byte[8], blockAlign: 3), "block size 3" },
        { "no whole frame", Wav(1, 2, 44100, 16, new byte[3]), "no complete sample frame" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Refuses_bad_files_with_the_reason(string _, byte[] bytes, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(bytes, "bad.wav"));
        Assert.Contains("bad.wav", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_truncated_data_chunk_plays_what_is_there_and_a_missing_file_is_logged()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var clip = AudioClip.LoadWav(Wav(1, 1, 44100, 16, new byte[10], dataSize: 1000), "short");
        // The header claims 1000 bytes but 10 are present, and 10 / 2 bytes per sample gives 5.
        Assert.Equal(5, clip.samples);
        int errors = Log.ErrorCount;
        Assert.Null(AudioClip.TryLoadWav("/nonexistent/dir/x.wav"));
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    [Fact]
    public void Clips_refuse_shapes_the_mixer_cannot_play()
    {
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", 100, 3, 44100));
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", 0, 1, 44100));
        // Three values cannot be divided into stereo frames.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", new float[3], 2, 44100));
        var clip = AudioClip.Create("x", new[] { 2f, float.NaN, -5f }, 1, 8000);
        var got = new float[3];
        clip.GetData(got, 0);
        // Create limits samples to -1..1 and turns NaN into 0.
        Assert.Equal(new[] { 1f, 0f, -1f }, got);
    }
}
