/*
 * Plays a particle system while the pointer is held during polishing. Events only flip the
 * m_polishing flag, and Update combines it with the pointer each frame to start or stop emission.
 * Attach builds the particle child and wires it to the component on the rag.
 */
namespace Chiselwork.Game.Content;

/// <summary>Glints that come off the rag while it rubs the sculpture, from the polish stage to the level's end.</summary>
public class PolishSparkles : Behaviour
{
    public ParticleSystem? m_sparkles;
    private bool m_polishing;

    protected override void Awake()
    {
        GameplayEvents.PolishStageStarted += GameplayEvents_PolishStageStarted;
        GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;
        // A restart shares the level-complete handler, so restarting in mid-polish also ends the
        // glints.
        GameplayEvents.RestartedGame += GameplayEvents_LevelComplete;
    }

    protected override void OnDestroy()
    {
        // The events are static, so a handler left subscribed would keep this object reachable and
        // still be called after its destruction.
        GameplayEvents.PolishStageStarted -= GameplayEvents_PolishStageStarted;
        GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;
        GameplayEvents.RestartedGame -= GameplayEvents_LevelComplete;
    }

    protected override void Update()
    {
        if (m_sparkles is null) return;
        bool rubbing = m_polishing && Input.pointerHeld;
        // Checking isEmitting limits Play and Stop to changes of state, not every frame of a held
        // pointer.
        if (rubbing && !m_sparkles.isEmitting) m_sparkles.Play();
        else if (!rubbing && m_sparkles.isEmitting) m_sparkles.Stop();
    }

    public void GameplayEvents_PolishStageStarted() => m_polishing = true;

    public void GameplayEvents_LevelComplete()
    {
        m_polishing = false;
        m_sparkles?.Stop();
    }

    /// <summary>Adds the sparkles to a rag, at its rubbing face.</summary>
    public static PolishSparkles Attach(SceneObject rag)
    {
        var so = new SceneObject("Sparkles", rag.transform);
        so.transform.localPosition = Vector3.Zero;
        var ps = so.AddComponent<ParticleSystem>();
        ParticleLooks.PolishSparkles(ps);
        var sparkles = rag.AddComponent<PolishSparkles>();
        sparkles.m_sparkles = ps;
        return sparkles;
    }
}
