/// <summary>
/// A level: a wall that hides a model on a podium. It watches the wall's completion fraction and asks
/// for the hammer stage when the wall is cleared far enough; after the smash it polishes its model.
/// </summary>
public class Level : Behaviour
{
    private const string SMOOTHNESS = "_Smoothness";

    public ChunkParent? m_wallChunk;
    public LevelManager.LEVEL_TYPE m_levelType = LevelManager.LEVEL_TYPE.STONE;
    public SceneObject? m_levelModelsParent;
    public float m_minCompletionPercent = 1.0f;
    private bool m_levelComplete;
    private Material? m_nonShadowMaterial;
    private Material? m_shadowMaterial;
    private Color m_shadowStartColor;

    /// <summary>Fraction of the wall's pieces that must be removed for the wall to count as complete.</summary>
    public float MinCompletionPercent => m_minCompletionPercent;

    internal bool IsLevelComplete => m_levelComplete;
    internal Material? ModelMaterial => m_nonShadowMaterial;
    internal Material? ShadowMaterial => m_shadowMaterial;

    public void InitialiseLevel(Vector3 wallSpawnPos, Vector3 modelSpawnPos)
    {
        if (!(m_minCompletionPercent > 0f))
        {
            Log.Error($"Level '{name}': minimum completion {m_minCompletionPercent} must be above 0; using 1");
            m_minCompletionPercent = 1f;
        }
        if (m_wallChunk is not null) m_wallChunk.Config(this, m_levelType, wallSpawnPos);
        else Log.Error($"Level '{name}': no wall is set");

        if (m_levelModelsParent is null)
        {
            Log.Error($"Level '{name}': no model parent is set");
            return;
        }
        m_levelModelsParent.transform.position = modelSpawnPos;
        var models = m_levelModelsParent.transform;
        var modelRenderer = models.childCount > 0 ? models.GetChild(0).sceneObject.GetComponent<MeshRenderer>() : null;
        var shadowRenderer = models.childCount > 1 ? models.GetChild(1).sceneObject.GetComponent<MeshRenderer>() : null;
        m_nonShadowMaterial = modelRenderer?.material;
        m_shadowMaterial = shadowRenderer?.material;
        if (m_nonShadowMaterial is null || m_shadowMaterial is null)
            Log.Error($"Level '{name}': the model parent needs a model renderer (child 0) and a shadow renderer (child 1)");
        if (m_shadowMaterial is not null) m_shadowStartColor = m_shadowMaterial.color;
    }

    /// <summary>Polishes the model: smoothness follows the ratio, the shadow fades out to transparent.</summary>
    public void PolishModel(float ratio)
    {
        m_nonShadowMaterial?.SetFloat(SMOOTHNESS, ratio);
        if (m_shadowMaterial is not null)
            m_shadowMaterial.color = Color.Lerp(m_shadowStartColor, new Color(0f, 0f, 0f, 0f), Mathf.Clamp01(ratio));
    }

    protected override void Update()
    {
        if (m_levelComplete || m_wallChunk is null) return;
        // Not-a-number (an empty wall) fails the comparison: such a wall never completes by itself.
        if (m_wallChunk.GetLevelPercent() >= 1.0f)
        {
            m_levelComplete = true;
            LevelManager.Instance.StartHammerSmash();
        }
    }
}
