/*
 * Damages a saved settings file at random thousands of times and drives FileSettingsBackend
 * directly, with no engine host. A run picks one to three damages, applies them to a copy of the
 * bytes and records which positions of the undamaged file they touch. After Load, entries whose
 * span holds no touched position must have kept their value, and in every tenth run the loaded
 * entries are saved and read again. The fixed seed repeats the same damage each time, so a
 * reported run number can be reproduced.
 */
using Xunit.Abstractions;

namespace Chiselwork.Engine.Tests.Reliability;

/// <summary>
/// Seeded random damage to a real saved settings file: one to three bytes replaced, inserted or
/// removed, fed to the file backend. Loading never throws; every entry whose bytes are untouched
/// loads with its value; whatever loaded is saved and reads back the same.
/// </summary>
public class SettingsFileFuzzTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chiselwork-settings-fuzz-").FullName;
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the setting as it was
    /// before the constructor turns it off; Dispose puts it back.
    /// </summary>
    private readonly bool _console = Log.ToConsole;

    public SettingsFileFuzzTests(ITestOutputHelper output)
    {
        _output = output;
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        Log.ToConsole = _console;
        try { Directory.Delete(_dir, true); } catch { }
    }

    /// <summary>
    /// Random numbers 0 to 2 are cast to this enum, so a new kind also needs a larger bound at the
    /// draw.
    /// </summary>
    private enum Damage { Replace, Insert, Remove }

    public static TheoryData<string, int, int> Files => new()
    {
        { "as the game saves it", 10_000, 1 },
        { "as the previous version saved it", 3_000, 2 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Random_damage_never_throws_and_costs_only_the_entries_it_touches(string form, int runs, int seed)
    {
        byte[] original = SavedSettingsFile.Bytes;
        var entries = SavedSettingsFile.EntriesOf(original);
        // The indented form places the entries at other offsets, so their spans have to be
        // computed again from the new bytes.
        if (form.Contains("previous")) { original = SavedSettingsFile.InPreviousVersionsForm(entries); entries = SavedSettingsFile.EntriesOf(original); }
        Assert.True(entries.Count >= 2);
        // The digit of "format": changing it makes the file one of another version, which is refused whole.
        int formatDigit = System.Text.Encoding.ASCII.GetString(original).IndexOf("\"format\"", StringComparison.Ordinal);
        while (original[formatDigit] is < (byte)'0' or > (byte)'9') formatDigit++;

        string path = Path.Combine(_dir, "settings.json");
        var random = new Random(seed);
        int salvaged = 0, damagedEntries = 0, refused = 0;
        for (int run = 0; run < runs; run++)
        {
            var bytes = new List<byte>(original);
            var touched = new HashSet<int>();
            var damages = new List<(int At, Damage Kind, byte Value)>();
            // The upper bound is exclusive, which gives one, two or three damages.
            int count = random.Next(1, 4);
            while (damages.Count < count)
            {
                var kind = (Damage)random.Next(3);
                // An insertion may also go after the last byte, hence one more possible position.
                int at = random.Next(kind == Damage.Insert ? original.Length + 1 : original.Length);
                // A position already taken is drawn again, so no two damages share one and the
                // order of applying them is clear.
                if (damages.Any(d => d.At == at)) continue;
                damages.Add((at, kind, (byte)random.Next(256)));
            }
            // From the back, so that each position is still the original file's.
            foreach (var (at, kind, value) in damages.OrderByDescending(d => d.At))
            {
                switch (kind)
                {
                    case Damage.Replace: bytes[at] = value; touched.Add(at); break;
                    case Damage.Remove: bytes.RemoveAt(at); touched.Add(at); break;
                    // An inserted byte lies between two bytes of the undamaged file, so both count
                    // as touched. Inserting at 20 marks 19 and 20, which covers an entry ending at
                    // 19 as well as one starting at 20.
                    case Damage.Insert: bytes.Insert(at, value); touched.Add(at - 1); touched.Add(at); break;
                }
            }
            byte[] damaged = bytes.ToArray();
            // Clears files set aside by the previous run, along with its settings file.
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            File.WriteAllBytes(path, damaged);

            Dictionary<string, SettingsValue> loaded;
            var backend = new FileSettingsBackend(path);
            try { loaded = backend.Load(); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"run {run}: loading threw {e}\n{Describe(damages)}"); }
            if (backend.RewriteAfterLoad) salvaged++;
            // A file refused whole is no longer at its path after loading; one loaded in part
            // still is.
            if (!File.Exists(path)) refused++;

            // A change to the format digit can make the whole file be refused, so nothing is
            // expected of single entries then.
            if (!touched.Contains(formatDigit))
            {
                foreach (var e in entries)
                {
                    // Both ends count: End is the position of the entry's closing brace, and
                    // damaging that damages the entry.
                    bool untouched = !touched.Any(t => t >= e.Start && t <= e.End);
                    if (!untouched) { damagedEntries++; continue; }
                    if (!loaded.TryGetValue(e.Key, out var v) || v != e.Value)
                        throw new Xunit.Sdk.XunitException($"run {run}: untouched entry '{e.Key}' {(loaded.ContainsKey(e.Key) ? "changed" : "did not load")} (loaded: {string.Join(", ", loaded.Keys)})\n{Describe(damages)}");
                }
            }

            // Whatever loaded can be written back, and reads back the same (every tenth file: a save
            // waits for the disk).
            if (run % 10 != 0) continue;
            // Saves what was loaded, not the undamaged entries, so entries altered by the damage
            // have to survive the round trip too.
            Assert.True(backend.Save(loaded), $"run {run}: the save was refused");
            var again = new FileSettingsBackend(path).Load();
            Assert.Equal(loaded.Count, again.Count);
            // NaN is not equal to itself under ==, so two NaN floats are accepted as unchanged.
            foreach (var (k, v) in loaded) Assert.True(again.TryGetValue(k, out var w) && (w == v || (v.Kind == SettingsKind.Float && float.IsNaN(v.Float) && float.IsNaN(w.Float))), $"run {run}: '{k}' changed on the way back");
        }
        _output.WriteLine($"{form}: {runs} damaged files; {salvaged} loaded in part, {refused} refused whole, {damagedEntries} entries touched by the damage");
    }

    /// <summary>
    /// Lists the damages in the order they were drawn, with positions in the undamaged file, for
    /// the failure messages. The byte value is shown for a removal too, although it plays no part
    /// there.
    /// </summary>
    private static string Describe(IEnumerable<(int At, Damage Kind, byte Value)> damages) =>
        string.Join("; ", damages.Select(d => $"{d.Kind} at {d.At} (0x{d.Value:x2})"));
}
