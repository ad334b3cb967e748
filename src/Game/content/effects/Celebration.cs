namespace Chiselwork.Game.Content;

/// <summary>Confetti over the podium when a level is complete, cleared when the next level starts.</summary>
public class Celebration : Behaviour
{
    public ParticleSystem[] m_confetti = Array.Empty<ParticleSystem>();

    protected override void Awake()
    {
        GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;
        GameplayEvents.RestartedGame += GameplayEvents_RestartedGame;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;
        GameplayEvents.RestartedGame -= GameplayEvents_RestartedGame;
    }

    public void GameplayEvents_LevelComplete()
    {
        foreach (var ps in m_confetti) { ps.Clear(); ps.Play(); }
    }

    public void GameplayEvents_RestartedGame()
    {
        foreach (var ps in m_confetti) ps.Stop(clear: true);
    }

    /// <summary>
    /// Five confetti cannons, one per colour, spread above a point and aimed down at it, and a rain of
    /// confetti in every colour over the whole view in front of them.
    /// </summary>
    public static Celebration Create(Transform? parent, Vector3 above)
    {
        var root = new SceneObject("Celebration", parent);
        var celebration = root.AddComponent<Celebration>();
        int n = ArtLibrary.CONFETTI_COLOURS.Length;
        celebration.m_confetti = new ParticleSystem[n * 2];
        for (int i = 0; i < n; i++)
        {
            var so = new SceneObject("Confetti" + i, root.transform);
            so.transform.position = above + new Vector3((i - (n - 1) * 0.5f) * 2.2f, 0f, 0f);
            // Cones emit along +z; aimed up and a little towards the camera, so the pieces arc over and fall.
            so.transform.rotation = Rotation.Euler(-70f, 0f, 0f);
            var ps = so.AddComponent<ParticleSystem>();
            ParticleLooks.Confetti(ps, i);
            ps.main.playOnAwake = false;
            ps.randomSeed = (uint)(101 + i);
            celebration.m_confetti[i] = ps;

            var rain = new SceneObject("ConfettiRain" + i, root.transform);
            rain.transform.position = above + RAIN_OFFSET;
            // The box emits along its +z: turned to face straight down.
            rain.transform.rotation = Rotation.Euler(90f, 0f, 0f);
            var rainSystem = rain.AddComponent<ParticleSystem>();
            ParticleLooks.ConfettiRain(rainSystem, i, RAIN_BOX);
            rainSystem.randomSeed = (uint)(211 + i);
            celebration.m_confetti[n + i] = rainSystem;
        }
        return celebration;
    }

    /// <summary>Where the rain starts from the cannons' point: above the top of the view, nearer the camera.</summary>
    private static readonly Vector3 RAIN_OFFSET = new(0f, 3.5f, -6f);
    /// <summary>The rain's box before it is turned down: wide across, deep along the view, thin along its fall.</summary>
    private static readonly Vector3 RAIN_BOX = new(16f, 5f, 1f);
}
