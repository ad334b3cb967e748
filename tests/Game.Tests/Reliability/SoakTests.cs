using System.Reflection;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using Xunit.Abstractions;

namespace Chiselwork.Game.Tests.Reliability;

/// <summary>
/// Many levels of the built-in player, headless and in one process: nothing may pile up from level
/// to level. At every level start the scene objects outside the new level and each static event's
/// subscribers are back to the same figures, the mixer's voices do not grow, managed memory stays
/// flat and nothing is logged as an error. (A level's own tree varies with the random wall it builds.)
/// </summary>
public class SoakTests
{
    /// <summary>Levels a normal test run plays; set CHISELWORK_SOAK_LEVELS for a longer soak by hand.</summary>
    private const int CI_LEVELS = 30;
    // The player has this much simulated time for one level's chisel stage before the test brings the hammer itself.
    private const float CHISEL_STAGE_LIMIT = 30f;
    private const float LEVEL_TIME_LIMIT = 180f;

    private readonly ITestOutputHelper m_output;

    public SoakTests(ITestOutputHelper output) { m_output = output; }

    // Subscriber counts are kept in the order of the event list, so that keeping samples costs little memory.
    private sealed record Sample(int level, string levelName, int outsideLevel, int levelTree, int[] subscribers, int voices, long memory);

    [Fact]
    [Trait("Category", "Slow")]
    public void Level_after_level_nothing_piles_up()
    {
        int levels = int.TryParse(Environment.GetEnvironmentVariable("CHISELWORK_SOAK_LEVELS"), out int asked) && asked > 0 ? asked : CI_LEVELS;
        var events = StaticEvents();
        using var host = TestHost.Create();
        var errors = new List<string>();
        GameContent.Register();
        SceneManager.LoadScene(GameContent.FirstScene);
        PlayDrivers.Attach(autoplay: true, levels: null, shots: false);
        Log.Logged += (level, text) => { if (level == LogLevel.Error) errors.Add(text); };

        int completed = 0, forced = 0;
        bool hammer = false;
        GameplayEvents.HammerStageStarted += () => hammer = true;
        GameplayEvents.LevelComplete += () => completed++;

        var samples = new List<Sample>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Level? seen = null;
        int measureIn = -1;
        float levelStart = 0f;
        bool forcedThis = false;
        while (completed < levels)
        {
            host.Frame();
            // A level starts when a new one is loaded; it is measured two frames later, once the one
            // before it is destroyed and the new one's components have started.
            var active = LevelManager.Instance.ActiveLevel;
            if (active is not null && !ReferenceEquals(active, seen))
            {
                seen = active;
                measureIn = 2;
                levelStart = Time.time;
                forcedThis = false;
                hammer = false;
            }
            if (measureIn >= 0 && measureIn-- == 0) samples.Add(Measure(completed, events));
            // A level the player cannot finish is not what this test is about: bring the hammer and go on.
            if (!hammer && !forcedThis && Time.time - levelStart > CHISEL_STAGE_LIMIT)
            {
                forcedThis = true;
                forced++;
                LevelManager.Instance.StartHammerSmash();
            }
            Assert.True(Time.time - levelStart < LEVEL_TIME_LIMIT, $"level {completed + 1} did not finish within {LEVEL_TIME_LIMIT} s of play");
        }

        m_output.WriteLine($"{levels} levels in {clock.Elapsed.TotalSeconds:F0} s ({forced} of them needed the hammer brought in after {CHISEL_STAGE_LIMIT} s)");
        foreach (var s in samples)
            if (s.level < 12 || s.level % 10 == 0 || s.level == samples.Count - 1)
                m_output.WriteLine($"level {s.level + 1,3} {s.levelName,-20} objects outside the level {s.outsideLevel}, level tree {s.levelTree}, voices {s.voices}, managed memory {s.memory / 1024} KiB");

        Assert.True(errors.Count == 0, "errors logged:\n" + string.Join("\n", errors.Take(10)));
        Assert.True(samples.Count >= levels, $"{samples.Count} level starts measured for {levels} levels");

        // Figures that must come back exactly, taken from the second level start on (the first
        // level start can still be making the things that stay for the whole session).
        var reference = samples[1];
        foreach (var s in samples)
        {
            if (s.level < 1) continue;
            Assert.True(s.outsideLevel == reference.outsideLevel, $"level {s.level + 1}: {s.outsideLevel} scene objects outside the level, {reference.outsideLevel} at level 2");
            for (int e = 0; e < events.Count; e++)
                Assert.True(s.subscribers[e] == reference.subscribers[e],
                    $"level {s.level + 1}: {events[e].DeclaringType!.Name}.{events[e].Name} has {s.subscribers[e]} subscribers, {reference.subscribers[e]} at level 2");
        }

        // Sounds still ringing out make the voices vary from one level start to the next; voices that
        // pile up raise the floor. Every later run of ten levels must come down to what the first ten reached.
        int earlyVoices = samples.Take(10).Max(s => s.voices);
        for (int from = 10; from + 10 <= samples.Count; from += 10)
        {
            int floor = samples.Skip(from).Take(10).Min(s => s.voices);
            Assert.True(floor <= earlyVoices, $"levels {from + 1} to {from + 10}: never fewer than {floor} mixer voices, where the first ten levels had at most {earlyVoices}");
        }

        // Memory at one level start depends on what is still falling or fading, so levels are taken ten
        // at a time: every later run of ten must stay within 10 % of levels 11 to 20.
        if (samples.Count >= 20)
        {
            double baseMemory = samples.Skip(10).Take(10).Average(s => s.memory);
            for (int from = 20; from + 10 <= samples.Count; from += 10)
            {
                double mean = samples.Skip(from).Take(10).Average(s => s.memory);
                Assert.True(mean <= baseMemory * 1.10, $"levels {from + 1} to {from + 10}: managed memory {mean / 1024:F0} KiB on average, more than 10 % over the {baseMemory / 1024:F0} KiB of levels 11 to 20");
            }
        }
    }

    private static Sample Measure(int level, List<FieldInfo> events)
    {
        var active = LevelManager.Instance.ActiveLevel;
        int tree = active is null ? 0 : CountTree(active.transform);
        var subscribers = new int[events.Count];
        for (int e = 0; e < events.Count; e++)
            subscribers[e] = (events[e].GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
        return new Sample(level, string.Intern(active?.sceneObject.name ?? ""), Runtime.Current.CountLiveSceneObjects() - tree, tree, subscribers,
            AudioSystem.Current.Renderer.SourceCount, GC.GetTotalMemory(forceFullCollection: true));
    }

    private static int CountTree(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += CountTree(t.GetChild(i));
        return n;
    }

    // Every static delegate field of the game and the engine: the backing fields of their static events.
    private static List<FieldInfo> StaticEvents()
    {
        var fields = new List<FieldInfo>();
        foreach (var assembly in new[] { typeof(LevelManager).Assembly, typeof(EngineHost).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (typeof(Delegate).IsAssignableFrom(field.FieldType) && type.GetEvent(field.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic) is not null)
                        fields.Add(field);
            }
        return fields;
    }
}
