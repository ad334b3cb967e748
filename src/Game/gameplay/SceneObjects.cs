using ZVCore.UI;
using ZVCore.Utils;

/// <summary>Plays the scene's own animation when a level completes and when the next one starts.</summary>
public class SceneObjects : SceneSingleton<SceneObjects>
{
    public const string ANIM_LEVELCOMPLETE_INTRO = "LevelComplete-Intro";
    public const string ANIM_LEVELCOMPLETE_LOOP = "LevelComplete-Loop";
    public const string ANIM_DEFAULT = "Default";

    private UIAnimator? m_anim;

    protected override void Init() { }

    protected override void Awake()
    {
        base.Awake();
        if (!IsAlive) return;
        m_anim = GetComponent<UIAnimator>();
        // Lives as long as the scene: it never unsubscribes.
        GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;
        GameplayEvents.RestartedGame += GameplayEvents_RestartedGame;
    }

    public void GameplayEvents_LevelComplete()
    {
        if (m_anim is not null && m_anim.IsAlive) m_anim.PlayAnimation(ANIM_LEVELCOMPLETE_INTRO, null, 0f, false, 0f);
    }

    public void GameplayEvents_RestartedGame()
    {
        if (m_anim is not null && m_anim.IsAlive) m_anim.PlayAnimation(ANIM_DEFAULT, null, 0f, false, 0f);
    }
}
