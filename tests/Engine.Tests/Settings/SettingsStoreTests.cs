/*
 * Tests that settings survive restarts, damaged files and failed writes. SettingsStore is static,
 * so each test starts a host through Boot, or with a backend of its own, before using it; two Boot
 * calls in a row stand for two runs of a program that share only the file. The tests look at both
 * sides, the values the store returns and what is left on disk. A failed save is reported by a
 * false result, not by an exception.
 */
using System.Text.Json;
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Settings;

public class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case works in an
    /// empty folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("chiselwork-settings-").FullName;
    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        // The log lets go of its file before the folder is deleted, since on Windows an open file
        // inside would block that. A failed delete is ignored and leaves only a stray temporary
        // folder.
        Log.OpenFile(null);
        try { Directory.Delete(_dir, true); } catch { }
    }

    private EngineHost Boot() => new(new EngineHostOptions { DataPath = _dir, LogToConsole = false });

    [Fact]
    public void Values_round_trip_through_the_file_in_the_documented_form()
    {
        using (Boot())
        {
            SettingsStore.SetInt("level", 12);
            SettingsStore.SetFloat("volume", 0.25f);
            SettingsStore.SetString("name", "Zoë \"quoted\"");
            Assert.True(SettingsStore.Save());
        }
        // Read with a plain JSON parser and not the store, so a matching mistake in writing and
        // reading cannot hide. Each entry is an object whose one property names the type, such as
        // {"int": 12}.
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(1, doc.RootElement.GetProperty("format").GetInt32());
        var entries = doc.RootElement.GetProperty("entries");
        Assert.Equal(12, entries.GetProperty("level").GetProperty("int").GetInt32());
        Assert.Equal(0.25f, entries.GetProperty("volume").GetProperty("float").GetSingle());
        Assert.Equal("Zoë \"quoted\"", entries.GetProperty("name").GetProperty("string").GetString());

        using (Boot())
        {
            Assert.Equal(12, SettingsStore.GetInt("level"));
            Assert.Equal(0.25f, SettingsStore.GetFloat("volume"));
            Assert.Equal("Zoë \"quoted\"", SettingsStore.GetString("name"));
        }
    }

    [Theory]
    [InlineData("int-as-float")]
    [InlineData("int-as-string")]
    [InlineData("absent")]
    public void Reading_an_entry_as_another_type_or_a_missing_key_gives_the_default(string which)
    {
        using var host = Boot();
        SettingsStore.SetInt("n", 3);
        switch (which)
        {
            // Values are not converted between types: the stored 3 does not come back as 3.0, the
            // caller's default does.
            case "int-as-float": Assert.Equal(-1f, SettingsStore.GetFloat("n", -1f)); break;
            case "int-as-string": Assert.Equal("dflt", SettingsStore.GetString("n", "dflt")); Assert.Equal("", SettingsStore.GetString("n")); break;
            case "absent": Assert.Equal(0, SettingsStore.GetInt("missing")); Assert.Equal("", SettingsStore.GetString("missing")); break;
        }
    }

    [Fact]
    public void A_save_interrupted_after_the_temporary_file_was_written_leaves_the_old_file_whole()
    {
        using (Boot()) { SettingsStore.SetInt("level", 1); SettingsStore.Save(); }
        string before = File.ReadAllText(FilePath);
        using (Boot())
        {
            var backend = (FileSettingsBackend)SettingsStore.Backend;
            // The hook runs once the temporary file is written but before it replaces the real
            // one, the moment at which a crash would matter most.
            backend.BeforeRename = () => throw new IOException("power cut");
            SettingsStore.SetInt("level", 2);
            Assert.False(SettingsStore.Save());
            // The store stays dirty after the failure, which is what allows the later save to
            // write the value 2.
            Assert.True(SettingsStore.IsDirty);
            Assert.Equal(before, File.ReadAllText(FilePath));
            backend.BeforeRename = null;
            Assert.True(SettingsStore.Save()); // the next save goes through
        }
        using (Boot()) Assert.Equal(2, SettingsStore.GetInt("level"));
    }

    /// <summary>
    /// Apart from content that is no JSON at all, the cases include valid JSON of the wrong shape:
    /// an array at the root, an entry that is a bare number, and a format number other than 1.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\u0001\u0002garbage\u00ff")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"format\": 1, \"entries\": {\"a\": 5}}")]
    [InlineData("{\"format\": 2, \"entries\": {}}")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        using var host = Boot();
        Assert.Equal(0, SettingsStore.Count);
        // Damage is reported once and does not stop the host from starting.
        Assert.Equal(1, Log.ErrorCount);
        var aside = Directory.GetFiles(_dir, "settings.json.corrupt-*");
        Assert.Single(aside);
        // The old content is kept unchanged under a new name, so the save below cannot overwrite
        // it.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        SettingsStore.SetInt("fresh", 1);
        Assert.True(SettingsStore.Save());
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void A_full_disk_keeps_the_values_in_memory_until_a_save_succeeds()
    {
        // This backend replaces the file and can be told to fail, which imitates a full disk
        // without filling one.
        var backend = new MemorySettingsBackend { FailSaves = true };
        using var host = new EngineHost(new EngineHostOptions { Settings = backend, LogToConsole = false });
        SettingsStore.SetInt("level", 4);
        Assert.False(SettingsStore.Save());
        Assert.Equal(4, SettingsStore.GetInt("level"));
        backend.FailSaves = false;
        Assert.True(SettingsStore.Save());
        Assert.Equal(4, backend.Saved["level"].Int);
    }
}
