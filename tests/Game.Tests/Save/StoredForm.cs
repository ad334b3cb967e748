/*
 * Unpacks a stored bucket in steps: the wrapper's JSON, its data member through Base64 and gzip to
 * UTF-8 text, then that text as the table's JSON. Because it uses none of the game's compression
 * code, a mistake shared by the game's writer and reader cannot cancel itself out here.
 */
using System.IO;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Chiselwork.Engine;

namespace Chiselwork.Game.Tests.Save;

/// <summary>Reads a stored bucket the way any other program would: the base library's JSON, Base64 and gzip.</summary>
internal static class StoredForm
{
    public static JsonElement Wrapper(string storedText)
    {
        using var doc = JsonDocument.Parse(storedText);
        // The element would become unusable once its document is disposed on return; the clone
        // outlives it.
        return doc.RootElement.Clone();
    }

    public static string UnpackData(string storedText)
    {
        var wrapper = Wrapper(storedText);
        byte[] packed = Convert.FromBase64String(wrapper.GetProperty("data").GetString()!);
        using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    public static JsonElement Table(string storedText)
    {
        using var doc = JsonDocument.Parse(UnpackData(storedText));
        return doc.RootElement.Clone();
    }

    public static JsonElement TableFromSettings(string bucketKey) => Table(SettingsStore.GetString(bucketKey, ""));
}
