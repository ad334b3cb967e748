namespace Chiselwork.Bench;

/// <summary>
/// The frames from the hammer's hit to 3 s after it, and beside them the bare world's steps over the
/// same smash. The game's frames count from the hit; the comparison pairs each game frame from the
/// first smashed step on with the bare step(s) of the same steps.
/// </summary>
internal sealed class SmashWindow
{
    public const int FRAMES = 180;

    private readonly FrameClock _clock;
    private readonly Func<bool> _smashed;
    private bool _armed;
    private int _framesSinceHit;

    public readonly FrameSeries Game = new(FRAMES);
    public readonly FrameSeries GameFromCapture = new(FRAMES);
    public readonly FrameSeries Bare = new(FRAMES);
    public readonly FrameSeries BareSameRule = new(FRAMES);
    public readonly FrameSeries Solver = new(FRAMES);
    /// <summary>The engine's own physics work around the library's step, frame by frame from the first smashed step.</summary>
    public readonly FrameSeries Bridge = new(FRAMES);
    public int Pieces;
    /// <summary>Frames of the window (from the hit) in which the garbage collector ran.</summary>
    public readonly List<int> CollectionFrames = new();
    public int BodiesAtCapture;
    public int DynamicAtCapture;
    public int ThreadedSteps;
    public double CaptureMs;
    // The library's per-stage times over the window, kept when it closes (the recorder moves on).
    private double[] _engineStages = Array.Empty<double>();
    private double[] _bareStages = Array.Empty<double>();
    private double[] _sameRuleStages = Array.Empty<double>();

    /// <param name="smashed">True once the smash has turned the wall's pieces loose (checked after each frame).</param>
    public SmashWindow(FrameClock clock, int pieces, Func<bool> smashed)
    {
        _clock = clock;
        clock.Recorder.Reset();
        Pieces = pieces;
        _smashed = smashed;
    }

    public bool Done => Game.Count >= FRAMES && (Bare.Count >= FRAMES || _framesSinceHit > FRAMES + 30);

    /// <summary>Takes one frame that ran after the hit (the hit frame first).</summary>
    public void Add(double ms, long bytes)
    {
        _framesSinceHit++;
        if (Game.Count < FRAMES)
        {
            Game.Add(ms, bytes);
            if (_clock.LastFrameCollections > 0) CollectionFrames.Add(Game.Count - 1);
        }
        var recorder = _clock.Recorder;
        var replay = recorder.Replay;
        if (replay is not null && Bare.Count < FRAMES)
        {
            double bare = 0, sameRule = 0;
            var steps = recorder.FrameSteps;
            int solverFrom = recorder.SolverMs.Count - steps.Count;
            double solver = 0;
            for (int i = 0; i < steps.Count; i++)
            {
                bare += replay.Step(FrameClock.DT, steps[i]);
                replay.Mirror();
                sameRule += recorder.SameRule!.Step(FrameClock.DT, steps[i]);
                recorder.SameRule.Mirror();
                solver += recorder.SolverMs[solverFrom + i];
                if (steps[i]) ThreadedSteps++;
            }
            if (steps.Count > 0 || GameFromCapture.Count > 0)
            {
                GameFromCapture.Add(ms, bytes);
                Bridge.Add(_clock.LastBridgeMs);
                Bare.Add(bare);
                BareSameRule.Add(sameRule);
                Solver.Add(solver);
            }
        }
        if (!_armed && (_smashed() || _framesSinceHit >= 3))
        {
            // The pieces are loose: the next step is the smash's first, copied for the bare world.
            _armed = true;
            recorder.Arm();
        }
        if (recorder.Replay is not null && BodiesAtCapture == 0)
        {
            BodiesAtCapture = recorder.Replay.BodyCount;
            DynamicAtCapture = recorder.Replay.DynamicAtCapture;
            CaptureMs = recorder.CaptureMs;
        }
        if (Done && _engineStages.Length == 0)
        {
            _engineStages = (double[])recorder.StageMs.Clone();
            if (recorder.Replay is not null) _bareStages = (double[])recorder.Replay.StageMs.Clone();
            if (recorder.SameRule is not null) _sameRuleStages = (double[])recorder.SameRule.StageMs.Clone();
            recorder.Reset();
        }
    }

    public Figures ToFigures()
    {
        var f = Game.ToFigures(withAllocation: true);
        f.Add("pieces", Pieces);
        f.Add("bodies_at_first_step", BodiesAtCapture);
        f.Add("dynamic_at_first_step", DynamicAtCapture);
        f.Add("threaded_steps", ThreadedSteps);
        f.Add("frames_with_collections", string.Join(' ', CollectionFrames));
        f.Add("game_from_first_step", GameFromCapture.ToFigures(withAllocation: false));
        f.Add("engine_solver", Solver.ToFigures(withAllocation: false));
        f.Add("engine_bridge", Bridge.ToFigures(withAllocation: false));
        f.Add("bare_same_pairs", BareSameRule.ToFigures(withAllocation: false));
        f.Add("bare_plain", Bare.ToFigures(withAllocation: false));
        f.Add("ratio_p50", RatioP50);
        f.Add("ratio_p99", RatioP99);
        f.Add("ratio_to_plain_p50", GameFromCapture.Percentile(0.5) / Bare.Percentile(0.5));
        f.Add("ratio_to_plain_p99", GameFromCapture.Percentile(0.99) / Bare.Percentile(0.99));
        f.Add("capture_ms_excluded", CaptureMs);
        f.Add("game_frames_ms", string.Join(' ', Game.Times.Select(t => t.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))));
        f.Add("solver_steps_ms", string.Join(' ', Solver.Times.Select(t => t.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))));
        f.Add("bare_steps_ms", string.Join(' ', Bare.Times.Select(t => t.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))));
        f.Add("bare_same_pairs_steps_ms", string.Join(' ', BareSameRule.Times.Select(t => t.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))));
        f.Add("game_from_first_step_ms", string.Join(' ', GameFromCapture.Times.Select(t => t.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))));
        if (_engineStages.Length > 0) f.Add("engine_solver_stages_ms", Stages(_engineStages));
        if (_bareStages.Length > 0) f.Add("bare_stages_ms", Stages(_bareStages));
        if (_sameRuleStages.Length > 0) f.Add("bare_same_pairs_stages_ms", Stages(_sameRuleStages));
        return f;
    }

    // Where the library's step spent its time over the whole window, stage by stage.
    private static Figures Stages(double[] ms)
    {
        var f = new Figures();
        for (int i = 0; i < (int)Jitter2.World.Timings.Last; i++) f.Add(((Jitter2.World.Timings)i).ToString(), ms[i]);
        return f;
    }

    /// <summary>The game's frame over the bare step of the same pairs: what the engine costs beyond the physics it drives.</summary>
    public double RatioP50 => GameFromCapture.Percentile(0.5) / BareSameRule.Percentile(0.5);
    public double RatioP99 => GameFromCapture.Percentile(0.99) / BareSameRule.Percentile(0.99);
}
