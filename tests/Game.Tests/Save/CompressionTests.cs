/*
 * Checks the packed text form used for strings, gzip inside Base64, against the platform's own
 * gzip classes as well as against its own unpacking. Input that cannot be unpacked, or that grows
 * past MAX_DECOMPRESSED_BYTES, must come back as null and not as an exception.
 */
using System.IO;
using System.IO.Compression;
using System.Text;
using ZVCore.Utils;

namespace Chiselwork.Game.Tests.Save;

public class CompressionTests
{
    [Theory]
    [InlineData("")]
    [InlineData("{\"MUSIC_ENABLED\":1, \"SFX_ENABLED\":0}")]
    [InlineData("caf\u00e9 \U0001F600")]
    public void Text_round_trips_through_standard_gzip_and_base64(string text)
    {
        string packed = Compression.CompressStringGZip(text);
        Assert.DoesNotContain("\n", packed);
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(packed)), CompressionMode.Decompress);
        Assert.Equal(text, new StreamReader(gzip, Encoding.UTF8).ReadToEnd());
        Assert.Equal(text, Compression.DecompressStringGZip(packed));
    }

    /// <summary>
    /// The cut at 24 characters is a multiple of 4, so it is still valid Base64 and decodes to 18
    /// bytes. The failure then has to come from the gzip stage.
    /// </summary>
    public static TheoryData<string, string?> Unreadable => new()
    {
        { "none", null },
        { "not Base64", "%%%" },
        { "Base64 of something that is not gzip", Convert.ToBase64String(Encoding.UTF8.GetBytes("plain text")) },
        { "a truncated gzip stream", Compression.CompressStringGZip(new string('x', 5000))[..24] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Unreadable_input_gives_none_without_throwing(string meaning, string? text)
    {
        string? result = null;
        var ex = Record.Exception(() => result = Compression.DecompressStringGZip(text));
        Assert.True(ex is null && result is null, meaning);
    }

    [Fact]
    public void A_stream_that_unpacks_past_the_limit_is_refused()
    {
        using var packed = new MemoryStream();
        // The inner using ends before ToArray because gzip writes its last data and trailer on
        // disposal.
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var zeros = new byte[1024 * 1024];
            // The <= writes one block more than the whole blocks that fit, so the total exceeds
            // the limit whatever its size.
            for (int i = 0; i <= Compression.MAX_DECOMPRESSED_BYTES / zeros.Length; i++) gzip.Write(zeros);
        }
        Assert.Null(Compression.DecompressStringGZip(Convert.ToBase64String(packed.ToArray())));
    }
}
