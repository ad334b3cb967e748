using ZVCore;

/// <summary>One breakable piece of a chunk: held in the wall until hit, then falls under physics.</summary>
public class ShatterChunk : Behaviour
{
    public const float MIN_Y_BEFORE_DESTROY = -10.0f;
    public const int SMASH_DELAY = 2;
    /// <summary>Layer of the pieces a smash has turned loose; the scene makes it ignore itself.</summary>
    public const string DEBRIS_LAYER = "Debris";

    private static readonly int[] s_chiselChannels =
    {
        ProjectAudioChannels.CHANNEL_CHISLE1, ProjectAudioChannels.CHANNEL_CHISLE2, ProjectAudioChannels.CHANNEL_CHISLE3, ProjectAudioChannels.CHANNEL_CHISLE4,
        ProjectAudioChannels.CHANNEL_CHISLE5, ProjectAudioChannels.CHANNEL_CHISLE6, ProjectAudioChannels.CHANNEL_CHISLE7, ProjectAudioChannels.CHANNEL_CHISLE8,
    };
    private static readonly int[] s_rockChannels =
    {
        ProjectAudioChannels.CHANNEL_ROCKS1, ProjectAudioChannels.CHANNEL_ROCKS2, ProjectAudioChannels.CHANNEL_ROCKS3, ProjectAudioChannels.CHANNEL_ROCKS4,
        ProjectAudioChannels.CHANNEL_ROCKS5, ProjectAudioChannels.CHANNEL_ROCKS6, ProjectAudioChannels.CHANNEL_ROCKS7, ProjectAudioChannels.CHANNEL_ROCKS8,
    };

    private const float ROCK_FALL_CHANCE = 0.05f;
    private const float CHISEL_SOUND_CHANCE = 0.15f;
    private const float MIN_PUSH = 1f, MAX_PUSH = 3f;

    public bool m_isBroken;
    private static int s_channelIndex;
    private static int s_channelIndex2;

    static ShatterChunk() => EngineHost.RegisterStaticReset(ResetStatics);
    public int m_index;
    public DestructibleChunk? m_chunk;
    public Body? m_rigidBody;
    public MeshRenderer? m_meshRenderer;

    internal static void ResetStatics()
    {
        s_channelIndex = 0;
        s_channelIndex2 = 0;
    }

    /// <summary>The channel for the next chisel sound: 3 to 10 in turn, shared by all pieces.</summary>
    internal static int NextChiselChannel()
    {
        int channel = s_chiselChannels[s_channelIndex];
        s_channelIndex = (s_channelIndex + 1) % s_chiselChannels.Length;
        return channel;
    }

    /// <summary>The channel for the next falling-rock sound: 11 to 18 in turn, shared by all pieces.</summary>
    internal static int NextRockChannel()
    {
        int channel = s_rockChannels[s_channelIndex2];
        s_channelIndex2 = (s_channelIndex2 + 1) % s_rockChannels.Length;
        return channel;
    }

    public void Config(int index, DestructibleChunk chunk)
    {
        m_index = index;
        m_chunk = chunk;
    }

    /// <summary>Breaks the piece: a sound now and then, counted at once or after the smash delay, falls, maybe pushed.</summary>
    public void HitByTool(bool allowForce, bool delayDestroy)
    {
        var sounds = Orvanta.Instance.Audio?.AudioSoundList;
        int chiselCount = sounds?.ChiselSounds?.Length ?? 0;
        int rockCount = sounds?.RockFall?.Length ?? 0;
        int a = GameRandom.Range(0, chiselCount);
        int b = GameRandom.Range(0, rockCount);
        if (GameRandom.Value <= ROCK_FALL_CHANCE && rockCount > 0)
            Zorvex.PlaySFX(sounds!.RockFall[b], 0, true, false, null, NextRockChannel(), 1f);
        if (GameRandom.Value <= CHISEL_SOUND_CHANCE && chiselCount > 0)
            Zorvex.PlaySFX(sounds!.ChiselSounds[a], 0, true, false, null, NextChiselChannel(), 1f);

        if (delayDestroy)
        {
            StartRoutine(DelaySmash());
            // The smash looses the whole wall at once, every piece touching its neighbours and turned
            // in place: on the debris layer, which does not collide with itself, the pieces fly as
            // the hammer sends them instead of thousands of overlapping pairs pushing each other out.
            int debris = Layers.NameToLayer(DEBRIS_LAYER);
            if (debris >= 0) sceneObject.layer = debris;
        }
        else m_chunk?.ShatterPieceHit(m_index);

        if (m_rigidBody is not null)
        {
            m_rigidBody.isKinematic = false;
            if (allowForce)
            {
                m_rigidBody.AddForce(new Vector3(0f, 0f, -1f) * GameRandom.Range(MIN_PUSH, MAX_PUSH), ForceMode.Impulse);
                m_rigidBody.rotation = GameRandom.RotationUniform;
            }
        }
        bool wasInWall = !m_isBroken;
        m_isBroken = true;
        if (wasInWall) WallEvents.SendPieceLeftWallEvent(this);
        WallEvents.SendPieceBrokenEvent(transform.position, m_chunk is not null ? m_chunk.m_chunkType : LevelManager.LEVEL_TYPE.STONE);
    }

    private IEnumerator DelaySmash()
    {
        yield return Wait.Seconds(SMASH_DELAY);
        m_chunk?.ShatterPieceHit(m_index);
    }

    protected override void OnDestroy()
    {
        if (!m_isBroken) WallEvents.SendPieceLeftWallEvent(this);
    }

    protected override void Update()
    {
        if (!m_isBroken || transform.position.Y >= MIN_Y_BEFORE_DESTROY) return;
        if (m_rigidBody is not null && !m_rigidBody.isKinematic) m_rigidBody.isKinematic = true;
        if (m_meshRenderer is not null && m_meshRenderer.enabled) m_meshRenderer.enabled = false;
    }
}
