namespace Chiselwork.Engine;

internal sealed class TimeState
{
    public double Time, UnscaledTime, RealTime, FixedTime, Accumulator;
    public float DeltaTime, UnscaledDeltaTime;
    public float TimeScale = 1f;
    public float FixedDeltaTime = 1f / 60f;
    public int FrameCount;
    public bool InFixedStep;

    public void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        RealTime += unscaledDelta;
    }
}

/// <summary>The frame clock. Inside FixedUpdate, <see cref="deltaTime"/> is the fixed step.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.Clock;

    /// <summary>Scaled seconds since the last frame (the fixed step inside a fixed update).</summary>
    public static float deltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    /// <summary>Scaled seconds since the start.</summary>
    public static float time => S.InFixedStep ? (float)S.FixedTime : (float)S.Time;
    /// <summary>Scaled time as a double, for waits that must not drift.</summary>
    public static double timeAsDouble => S.Time;
    public static float unscaledDeltaTime => S.UnscaledDeltaTime;
    public static float unscaledTime => (float)S.UnscaledTime;
    public static double unscaledTimeAsDouble => S.UnscaledTime;
    /// <summary>Seconds the application has run (simulated in headless runs).</summary>
    public static float realtimeSinceStartup => (float)S.RealTime;
    public static float fixedTime => (float)S.FixedTime;
    public static int frameCount => S.FrameCount;
    public static bool inFixedTimeStep => S.InFixedStep;

    /// <summary>Multiplier of game time; 0 freezes scaled time and fixed steps.</summary>
    public static float timeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Length of one physics step (1/60 s).</summary>
    public static float fixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value > 0.0001f ? value : 0.0001f;
    }
}
