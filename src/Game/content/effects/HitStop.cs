namespace Chiselwork.Game.Content;

/// <summary>
/// Freezes game time for a moment of real time (the "hit-stop" of a heavy blow) and lets it run on
/// at the pace it had. One lives in the game scene; impacts reach it through <see cref="Current"/>.
/// </summary>
public class HitStop : Behaviour
{
    public const float HAMMER_SECONDS = 0.09f;
    /// <summary>Game time still creeps during the stop, so nothing waiting on it looks stuck.</summary>
    private const float STOPPED_SCALE = 0.02f;

    private static HitStop? s_current;

    static HitStop() => EngineHost.RegisterStaticReset(() => s_current = null);

    private float m_realTimeLeft;
    private float m_scaleBefore = 1f;
    private bool m_stopped;

    /// <summary>The scene's hit-stop, or null when the scene has none.</summary>
    public static HitStop? Current => s_current is { IsAlive: true } ? s_current : null;

    public bool IsStopped => m_stopped;

    protected override void Awake() => s_current = this;

    protected override void OnDestroy()
    {
        Release();
        if (ReferenceEquals(s_current, this)) s_current = null;
    }

    protected override void OnDisable() => Release();

    /// <summary>Stops game time for <paramref name="realSeconds"/>; a stop already running is lengthened, not stacked.</summary>
    public void Stop(float realSeconds)
    {
        if (realSeconds <= 0f) return;
        if (!IsStopped)
        {
            m_scaleBefore = Time.timeScale;
            Time.timeScale = m_scaleBefore * STOPPED_SCALE;
            m_stopped = true;
        }
        m_realTimeLeft = MathF.Max(m_realTimeLeft, realSeconds);
    }

    protected override void LateUpdate()
    {
        if (!IsStopped) return;
        m_realTimeLeft -= Time.unscaledDeltaTime;
        if (m_realTimeLeft <= 0f) Release();
    }

    private void Release()
    {
        if (!m_stopped) return;
        m_stopped = false;
        m_realTimeLeft = 0f;
        Time.timeScale = m_scaleBefore;
    }
}
