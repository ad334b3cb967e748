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

    /// <summary>Five confetti cannons, one per colour, spread above a point and aimed down at it.</summary>
    public static Celebration Create(Transform? parent, Vector3 above)
    {
        var root = new SceneObject("Celebration", parent);
        var celebration = root.AddComponent<Celebration>();
        int n = ArtLibrary.CONFETTI_COLOURS.Length;
        celebration.m_confetti = new ParticleSystem[n];
        for (int i = 0; i < n; i++)
        {
            var so = new SceneObject("Confetti" + i, root.transform);
            so.transform.position = above + new Vector3((i - (n - 1) * 0.5f) * 1.6f, 0f, 0f);
            // Cones emit along +z; aimed up and a little towards the camera, so the pieces arc over and fall.
            so.transform.rotation = Rotation.Euler(-70f, 0f, 0f);
            var ps = so.AddComponent<ParticleSystem>();
            ParticleLooks.Confetti(ps, i);
            ps.main.playOnAwake = false;
            ps.randomSeed = (uint)(101 + i);
            celebration.m_confetti[i] = ps;
        }
        return celebration;
    }
}
