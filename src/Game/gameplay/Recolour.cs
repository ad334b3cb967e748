/// <summary>A background that takes its material from the level's palette, and again when the next level starts.</summary>
public class Recolour : Behaviour
{
    private readonly List<MeshRenderer> m_mesh = new();

    protected override void Awake()
    {
        GameplayEvents.RestartedGame += GameplayEvents_RestartedGame;
        GetComponents(m_mesh);
    }

    protected override void Start() => Colour();

    protected override void OnDestroy()
    {
        GameplayEvents.RestartedGame -= GameplayEvents_RestartedGame;
    }

    public void GameplayEvents_RestartedGame() => Colour();

    public void Colour()
    {
        var manager = ProjectPaletteManager.Instance;
        var material = manager?.GetBGMat();
        if (material is null) return;
        for (int i = 0; i < m_mesh.Count; i++) m_mesh[i].sharedMaterial = material;
    }
}
