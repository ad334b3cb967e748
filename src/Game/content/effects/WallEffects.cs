namespace Chiselwork.Game.Content;

/// <summary>
/// The dust of the wall: a puff where a piece breaks off and a burst when the hammer hits, in the
/// colour of the level's material. One lives in the game scene and hears the wall's moments through
/// <see cref="WallEvents"/>.
/// </summary>
public class WallEffects : Behaviour
{
    private const int DUST_PER_PIECE = 3;
    private const int MAX_PUFFS_PER_FRAME = 40;
    private const int HAMMER_BURSTS = 6;

    public ParticleSystem? m_stoneDust;
    public ParticleSystem? m_bushDust;
    public ParticleSystem? m_stoneBurst;
    public ParticleSystem? m_bushBurst;
    /// <summary>Where the hammer's burst comes from: the middle of the wall.</summary>
    public Vector3 m_burstCentre;

    private int m_puffFrame = -1;
    private int m_puffsThisFrame;

    protected override void Awake()
    {
        WallEvents.PieceBroken += WallEvents_PieceBroken;
        WallEvents.HammerHit += WallEvents_HammerHit;
    }

    protected override void OnDestroy()
    {
        WallEvents.PieceBroken -= WallEvents_PieceBroken;
        WallEvents.HammerHit -= WallEvents_HammerHit;
    }

    /// <summary>A puff of dust where a piece breaks off. The smash breaks hundreds at once; a few puffs a frame are plenty.</summary>
    public void WallEvents_PieceBroken(Vector3 position, LevelManager.LEVEL_TYPE type)
    {
        if (m_puffFrame != Time.frameCount) { m_puffFrame = Time.frameCount; m_puffsThisFrame = 0; }
        if (m_puffsThisFrame >= MAX_PUFFS_PER_FRAME) return;
        m_puffsThisFrame++;
        var dust = type == LevelManager.LEVEL_TYPE.BUSH ? m_bushDust : m_stoneDust;
        dust?.Emit(position, DUST_PER_PIECE);
    }

    /// <summary>The hammer's hit: a cloud of dust bursting out of the wall.</summary>
    public void WallEvents_HammerHit(LevelManager.LEVEL_TYPE type)
    {
        var burst = type == LevelManager.LEVEL_TYPE.BUSH ? m_bushBurst : m_stoneBurst;
        if (burst is null) return;
        burst.transform.position = m_burstCentre;
        burst.Play();
        for (int i = 0; i < HAMMER_BURSTS; i++)
            burst.Emit(m_burstCentre + new Vector3((i % 3 - 1) * 2.2f, (i / 3) * 3f - 1f, 0f), 20);
    }

    /// <summary>Builds the effects object with its four particle systems.</summary>
    public static WallEffects Create(Transform? parent, Vector3 burstCentre)
    {
        var root = new SceneObject("WallEffects", parent);
        var effects = root.AddComponent<WallEffects>();
        effects.m_burstCentre = burstCentre;
        effects.m_stoneDust = System(root, "StoneDust", ps => ParticleLooks.Dust(ps, StoneLook.LOOK));
        effects.m_bushDust = System(root, "BushDust", ps => ParticleLooks.Dust(ps, BushLook.LOOK));
        effects.m_stoneBurst = System(root, "StoneBurst", ps => { ParticleLooks.HammerBurst(ps, StoneLook.LOOK); ps.main.playOnAwake = false; });
        effects.m_bushBurst = System(root, "BushBurst", ps => { ParticleLooks.HammerBurst(ps, BushLook.LOOK); ps.main.playOnAwake = false; });
        return effects;
    }

    private static ParticleSystem System(SceneObject parent, string name, Action<ParticleSystem> look)
    {
        var so = new SceneObject(name, parent.transform);
        var ps = so.AddComponent<ParticleSystem>();
        look(ps);
        return ps;
    }
}
