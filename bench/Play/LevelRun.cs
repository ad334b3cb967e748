using System.Diagnostics;
using Chiselwork.Engine;
using ZVCore;
using ZVGameplay;

namespace Chiselwork.Bench;

/// <summary>
/// One level played from its load to the continue press: loaded through the level manager (timed),
/// played by whatever drives the pointer (the built-in player, or the caller's own hit), every frame
/// timed on the 60 fps clock and filed by the stage it ran in.
/// </summary>
internal sealed class LevelRun
{
    private enum Stage { Waiting, Chiseling, Hammer, Polishing, Complete, Restarted }

    // Frames at the start of chiseling that warm the chisel's first contacts; steady play comes after.
    private const int CHISEL_WARMUP_FRAMES = 30;

    public string Name = "";
    public int Index;
    public int Pieces;
    public double LoadMs;
    public long LoadBytes;
    public double SaveMs;
    public bool Completed;
    public int Frames;
    public readonly FrameSeries Waiting = new(), Chisel = new(4096), ChiselSteady = new(4096), Hammer = new(), Polish = new(), PolishSteady = new();
    /// <summary>Set when the built-in player had not cleared the wall after <see cref="CHISEL_LIMIT_FRAMES"/>: the hammer was called in.</summary>
    public bool HammerForced;
    public float WallFraction;
    public SmashWindow? Smash;
    /// <summary>When set (--profile), each stage's frames are profiled section by section into its own table.</summary>
    public SortedDictionary<string, FrameProfiler>? Profiles;
    /// <summary>With <see cref="Profiles"/>: the slowest steady chiseling frames, each with its own profile.</summary>
    public readonly List<(double ms, FrameProfiler profile)> SlowChiselFrames = new();
    /// <summary>With <see cref="Profiles"/>: the slowest frames of the smash window, each with its own profile.</summary>
    public readonly List<(double ms, FrameProfiler profile)> SlowSmashFrames = new();
    /// <summary>With <see cref="Profiles"/>: the first steady chiseling frames that allocated, with their bytes and profiles.</summary>
    public readonly List<(long bytes, FrameProfiler profile)> AllocatingChiselFrames = new();
    private const int SLOW_FRAMES_KEPT = 4;
    // Shared by every run, so that sections first met in an earlier level (whose dictionary entries the
    // profiler allocates) do not show as allocation in a later one.
    private static readonly FrameProfiler m_frameProfile = new();

    private Stage m_stage;
    private readonly FrameClock m_clock;

    private LevelRun(FrameClock clock) => m_clock = clock;

    // A wall still standing after this long is smashed anyway, as the debug key would, so that the run goes on.
    public const int CHISEL_LIMIT_FRAMES = 60 * 60;

    /// <summary>Loads level <paramref name="index"/> through the level manager, timing the load.</summary>
    public static LevelRun Load(FrameClock clock, int index)
    {
        var run = new LevelRun(clock) { Index = index };
        GameProgressManager.Instance.OverrideLevel(index);
        var manager = LevelManager.Instance;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        manager.LoadNextLevel();
        run.LoadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        run.LoadBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        var level = manager.ActiveLevel;
        run.Name = level?.name ?? "";
        run.Pieces = level?.m_wallChunk?.m_totalChunks ?? 0;
        return run;
    }

    /// <summary>
    /// Runs frames until the level has been continued past (or <paramref name="maxFrames"/>). The
    /// optional <paramref name="drive"/> is called before each frame with the frames spent in the
    /// current stage, for runs without the built-in player; it returns false to stop.
    /// </summary>
    public void Play(int maxFrames, Func<LevelRun, int, bool>? drive = null)
    {
        GameplayEvents.GameStarted += OnGameStarted;
        GameplayEvents.HammerStageStarted += OnHammer;
        GameplayEvents.PolishStageStarted += OnPolish;
        GameplayEvents.LevelComplete += OnComplete;
        GameplayEvents.RestartedGame += OnRestarted;
        try { Run(maxFrames, drive); }
        finally
        {
            Runtime.Current.Profiler = null;
            GameplayEvents.GameStarted -= OnGameStarted;
            GameplayEvents.HammerStageStarted -= OnHammer;
            GameplayEvents.PolishStageStarted -= OnPolish;
            GameplayEvents.LevelComplete -= OnComplete;
            GameplayEvents.RestartedGame -= OnRestarted;
        }
    }

    public bool IsWaiting => m_stage == Stage.Waiting;
    public bool InHammerStage => m_stage == Stage.Hammer;

    private void Run(int maxFrames, Func<LevelRun, int, bool>? drive)
    {
        var manager = LevelManager.Instance;
        Hammer? hammer = null;
        bool hit = false;
        int stageFrames = 0;
        var lastStage = m_stage;
        for (int f = 0; f < maxFrames && m_stage != Stage.Restarted; f++)
        {
            if (drive is not null && !drive(this, stageFrames)) break;
            var stage = m_stage;
            var stageProfile = Profiles is null ? null : ProfileOf(stage);
            bool steadyChiselProfile = stageProfile is not null && stage == Stage.Chiseling;
            if (Profiles is not null) Runtime.Current.Profiler = stageProfile is null ? null : m_frameProfile;
            var (ms, bytes) = m_clock.Frame();
            if (stageProfile is not null)
            {
                // Frames that change stage build the next stage's objects: filed apart from the steady ones.
                bool changed = m_stage != stage;
                bool smashFrame = ReferenceEquals(stageProfile, Profiles!.GetValueOrDefault("3 smash"));
                (changed && !smashFrame ? ProfileNamed("5 stage changes") : stageProfile).Merge(m_frameProfile);
                if (steadyChiselProfile && !changed) KeepIfSlow(SlowChiselFrames, ms);
                if (steadyChiselProfile && !changed && bytes > 0 && AllocatingChiselFrames.Count < SLOW_FRAMES_KEPT)
                {
                    var copy = new FrameProfiler();
                    copy.Merge(m_frameProfile);
                    AllocatingChiselFrames.Add((bytes, copy));
                }
                if (smashFrame) KeepIfSlow(SlowSmashFrames, ms);
                m_frameProfile.Zero();
            }
            Frames++;
            bool inSmash = Smash is not null && !Smash.Done;
            if (inSmash) Smash!.Add(ms, bytes);
            // Steady frames are those that stay within their stage: the frames that change stage build screens.
            bool steady = m_stage == stage;
            switch (stage)
            {
                case Stage.Waiting: Waiting.Add(ms, bytes); break;
                case Stage.Chiseling:
                    Chisel.Add(ms, bytes);
                    if (steady && Chisel.Count > CHISEL_WARMUP_FRAMES) ChiselSteady.Add(ms, bytes);
                    if (m_stage == Stage.Chiseling && Chisel.Count >= CHISEL_LIMIT_FRAMES && !HammerForced)
                    {
                        HammerForced = true;
                        WallFraction = manager.ActiveLevel?.m_wallChunk?.GetLevelPercent() ?? 0f;
                        manager.StartHammerSmash();
                    }
                    break;
                case Stage.Hammer: if (!hit) Hammer.Add(ms, bytes); break;
                case Stage.Polishing:
                    Polish.Add(ms, bytes);
                    if (!inSmash && steady) PolishSteady.Add(ms, bytes);
                    break;
            }
            if (stage == Stage.Chiseling && m_stage == Stage.Hammer && !HammerForced)
                WallFraction = manager.ActiveLevel?.m_wallChunk?.GetLevelPercent() ?? 0f;
            if (m_stage != lastStage) { stageFrames = 0; lastStage = m_stage; } else stageFrames++;

            if (!hit && m_stage >= Stage.Hammer)
            {
                hammer ??= manager.CurrentHammer;
                // The swing's end hits and destroys the hammer within the frame: this frame held the hit.
                if (hammer is not null && !EngineObject.Exists(hammer))
                {
                    hit = true;
                    StartSmash(ms, bytes);
                }
            }
            if (m_stage == Stage.Complete && !Completed)
            {
                Completed = true;
                // The game has saved its progress at completion already; a pause now would write the
                // progress bucket again, so it is marked changed (same values) and the save is timed.
                Zorvex.SetInt("progress_manager_stage", 1);
                Zorvex.SetInt("progress_manager_stage", 0);
                long t0 = Stopwatch.GetTimestamp();
                Zorvex.Save();
                SaveMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }
    }

    private void KeepIfSlow(List<(double ms, FrameProfiler profile)> slowest, double ms)
    {
        if (slowest.Count >= SLOW_FRAMES_KEPT && ms <= slowest[^1].ms) return;
        var copy = new FrameProfiler();
        copy.Merge(m_frameProfile);
        slowest.Add((ms, copy));
        slowest.Sort((a, b) => b.ms.CompareTo(a.ms));
        if (slowest.Count > SLOW_FRAMES_KEPT) slowest.RemoveAt(slowest.Count - 1);
    }

    private FrameProfiler? ProfileOf(Stage stage)
    {
        string? key = Smash is not null && !Smash.Done ? "3 smash" : stage switch
        {
            Stage.Chiseling => Chisel.Count >= CHISEL_WARMUP_FRAMES ? "1 chiseling, steady" : null,
            Stage.Hammer => "2 hammer stage",
            Stage.Polishing => "4 polishing",
            _ => null,
        };
        return key is null ? null : ProfileNamed(key);
    }

    private FrameProfiler ProfileNamed(string key)
    {
        if (!Profiles!.TryGetValue(key, out var p)) Profiles[key] = p = new FrameProfiler();
        return p;
    }

    private void StartSmash(double ms, long bytes)
    {
        // The pieces still in the wall are the ones the smash turns loose; one of them tells when it has.
        ShatterChunk? probe = null;
        int intact = 0;
        var wall = LevelManager.Instance.ActiveLevel?.m_wallChunk;
        if (wall is not null)
        {
            var chunks = wall.AllChunks;
            for (int i = 0; i < chunks.Count; i++)
            {
                var chunk = chunks[i];
                if (!chunk.IsAlive) continue;
                foreach (var piece in chunk.m_shatterChunks)
                {
                    if (!piece.IsAlive || piece.m_isBroken) continue;
                    intact++;
                    probe ??= piece;
                }
            }
        }
        Smash = new SmashWindow(m_clock, intact, () => probe is null || probe.m_isBroken);
        Smash.Add(ms, bytes);
    }

    private void OnGameStarted() => m_stage = Stage.Chiseling;
    private void OnHammer() => m_stage = Stage.Hammer;
    private void OnPolish() => m_stage = Stage.Polishing;
    private void OnComplete() => m_stage = Stage.Complete;
    private void OnRestarted() => m_stage = Stage.Restarted;

    public Figures ToFigures()
    {
        var f = new Figures()
            .Add("name", Name)
            .Add("index", Index)
            .Add("pieces", Pieces)
            .Add("completed", Completed)
            .Add("hammer_forced", HammerForced)
            .Add("wall_fraction_at_hammer", WallFraction)
            .Add("frames", Frames)
            .Add("level_load_ms", LoadMs)
            .Add("level_load_bytes", LoadBytes)
            .Add("waiting", Waiting.ToFigures(true))
            .Add("chiseling", Chisel.ToFigures(true))
            .Add("chiseling_steady", ChiselSteady.ToFigures(true))
            .Add("hammer", Hammer.ToFigures(true));
        if (Smash is not null) f.Add("smash", Smash.ToFigures());
        f.Add("polishing", Polish.ToFigures(true));
        f.Add("polishing_steady", PolishSteady.ToFigures(true));
        f.Add("save_ms", SaveMs);
        return f;
    }
}
