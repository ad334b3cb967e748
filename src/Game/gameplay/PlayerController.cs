using ZVCore;

/// <summary>
/// Moves the tool in the player's hand with the finger: the chisel inside a clamped rectangle, then
/// the polishing rag over the model's surface, counting polishing time while the finger is down.
/// </summary>
public class PlayerController : Behaviour
{
    public const float MIN_X = -3.828619f;
    public const float MAX_X = 3.8f;
    public const float MIN_Y = -2.96811f;
    public const float MAX_Y = 7.0f;
    public const float POLISH_TIME = 3.0f;

    private const string OBJECT_LAYER = "Object";
    // The pointer is mapped to the plane this far along the control camera's z axis from the world origin.
    private const float POINTER_PLANE_Z = 10f;
    private const float RAG_TURN_RATE = 10f;
    // World units per second at which a knocked-back chisel returns to its plane after a new touch.
    private const float CHISEL_RETURN_SPEED = 4f;

    public Tool? m_chisel;
    public SceneObject? m_rag;
    public Camera? m_controlCamera;
    public Vector3 m_toolStartPosition;
    public Vector3 m_toolStartRotation;
    private Camera? m_mainCamera;
    /// <summary>Whether the frame update moves anything; the bounce writes it too.</summary>
    public bool m_canUpdate;
    private Vector3 m_offsetDiff;
    private Transform? m_toolInHandTransform;
    private PlayerControllerStage m_controllerStage;
    private float m_polishTimeTotal;
    private int m_objectLayerMask;
    private bool m_returnToPlane;

    internal PlayerControllerStage Stage => m_controllerStage;
    internal float PolishTimeTotal => m_polishTimeTotal;
    /// <summary>Pointer world point minus the tool's position, as taken at the last touch or knock-back.</summary>
    internal Vector3 FingerOffset => m_offsetDiff;
    /// <summary>The tool the pointer steers right now (held, in play, and shown), or null.</summary>
    internal Transform? SteeredTool =>
        enabled && m_canUpdate && Input.pointerHeld && m_toolInHandTransform is { } tool && tool.sceneObject.activeInHierarchy ? tool : null;

    protected override void Awake()
    {
        GameplayEvents.GameStarted += GameplayEvents_GameStarted;
        GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;
        GameplayEvents.HammerStageStarted += GameplayEvents_HammerStageStarted;
        GameplayEvents.PolishStageStarted += GameplayEvents_PolishStageStarted;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= GameplayEvents_GameStarted;
        GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;
        GameplayEvents.HammerStageStarted -= GameplayEvents_HammerStageStarted;
        GameplayEvents.PolishStageStarted -= GameplayEvents_PolishStageStarted;
    }

    protected override void Start()
    {
        m_mainCamera = Camera.main;
        m_objectLayerMask = LayerMask.GetMask(OBJECT_LAYER);
    }

    protected override void Update()
    {
        if (!m_canUpdate || m_toolInHandTransform is null) return;
        if (Input.pointerDown)
        {
            m_offsetDiff = GetTouchInWorldPos() - m_toolInHandTransform.position;
            m_returnToPlane = m_controllerStage == PlayerControllerStage.CHISELING;
            if (m_controllerStage == PlayerControllerStage.POLISHING) PlayPolishingSound();
        }
        if (Input.pointerHeld)
        {
            if (m_controllerStage == PlayerControllerStage.POLISHING)
            {
                RayMoveWithFingerOffset();
                IncreasePolishTime();
            }
            else MoveToolWithFingerOffset();
        }
        if (Input.pointerUp && m_controllerStage == PlayerControllerStage.POLISHING) StopPlayingPolishingSound();
    }

    public void ResetOffset()
    {
        if (m_toolInHandTransform is not null) m_offsetDiff = GetTouchInWorldPos() - m_toolInHandTransform.position;
        m_returnToPlane = false;
    }

    public void SetCanUpdate(bool canUpdate) => m_canUpdate = canUpdate;

    public float GetPolishRatio() => m_polishTimeTotal / POLISH_TIME;

    public void PlayPolishingSound()
    {
        var sounds = Orvanta.Instance.Audio?.AudioSoundList;
        if (sounds is not null) Zorvex.PlaySFX(sounds.Wipe, 0, true, true, null, ProjectAudioChannels.CHANNEL_WIPE, 1f);
    }

    public void StopPlayingPolishingSound() => Zorvex.StopSFX(ProjectAudioChannels.CHANNEL_WIPE);

    private void GetLevelData() { }

    private Vector3 GetTouchInWorldPos()
    {
        var pointer = Input.pointerPosition;
        if (m_controlCamera is null) return new Vector3(pointer.X, pointer.Y, POINTER_PLANE_Z);
        float depth = POINTER_PLANE_Z - m_controlCamera.transform.position.Z;
        return m_controlCamera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, depth));
    }

    private void MoveToolWithFingerOffset()
    {
        var finger = GetTouchInWorldPos();
        // A knock-back leaves the chisel further from the wall, for as long as the finger stays down
        // (and further with every knock-back). A new touch brings it back onto its own plane, gently,
        // so that it never stays out of the wall's reach for good.
        if (m_returnToPlane)
            m_offsetDiff.Z = Mathf.MoveTowards(m_offsetDiff.Z, finger.Z - m_toolStartPosition.Z, CHISEL_RETURN_SPEED * Time.deltaTime);
        var p = finger - m_offsetDiff;
        m_toolInHandTransform!.position = new Vector3(Mathf.Clamp(p.X, MIN_X, MAX_X), Mathf.Clamp(p.Y, MIN_Y, MAX_Y), p.Z);
    }

    private void RayMoveWithFingerOffset()
    {
        var p = GetTouchInWorldPos() - m_offsetDiff;
        float z = p.Z;
        if (m_controlCamera is not null)
        {
            var origin = m_controlCamera.transform.position;
            if (Physics.Raycast(origin, p - origin, out var hit, float.PositiveInfinity, m_objectLayerMask))
            {
                var rag = m_toolInHandTransform!;
                rag.up = Vector3.Lerp(rag.up, hit.normal, Mathf.Clamp01(Time.deltaTime * RAG_TURN_RATE));
                z = hit.point.Z;
            }
        }
        m_toolInHandTransform!.position = new Vector3(Mathf.Clamp(p.X, MIN_X, MAX_X), Mathf.Clamp(p.Y, MIN_Y, MAX_Y), z);
    }

    private void IncreasePolishTime()
    {
        m_polishTimeTotal += Time.deltaTime;
        LevelManager.Instance.ActiveLevel?.PolishModel(m_polishTimeTotal / POLISH_TIME);
        if (m_polishTimeTotal >= POLISH_TIME)
        {
            m_rag?.SetActive(false);
            m_canUpdate = false;
            LevelManager.Instance.LevelComplete();
        }
    }

    public void GameplayEvents_GameStarted()
    {
        m_controllerStage = PlayerControllerStage.CHISELING;
        if (m_chisel is null)
        {
            Log.Error("PlayerController: no chisel is set");
            return;
        }
        m_chisel.sceneObject.SetActive(true);
        m_toolInHandTransform = m_chisel.transform;
        m_toolInHandTransform.position = m_toolStartPosition;
        m_toolInHandTransform.eulerAngles = m_toolStartRotation;
        StartRoutine(GameStartedFlow());
    }

    private IEnumerator GameStartedFlow()
    {
        ResetOffset();
        m_offsetDiff = GetTouchInWorldPos() - m_chisel!.transform.position;
        m_canUpdate = true;
        var center = LevelManager.Instance.WallTransform;
        if (center is not null) m_chisel.Config(center, this);
        else Log.Error("PlayerController: the level manager has no wall transform for the chisel to face");
        m_chisel.sceneObject.SetActive(true);
        yield return null;
    }

    public void GameplayEvents_HammerStageStarted()
    {
        m_canUpdate = false;
        m_chisel?.sceneObject.SetActive(false);
    }

    public void GameplayEvents_PolishStageStarted()
    {
        m_controllerStage = PlayerControllerStage.POLISHING;
        m_rag?.SetActive(true);
        m_polishTimeTotal = 0f;
        m_toolInHandTransform = m_rag?.transform;
        m_canUpdate = true;
        ResetOffset();
        // A finger still down from the hammer tap polishes at once; it must hear the wipe too.
        if (Input.pointerHeld) PlayPolishingSound();
    }

    public void GameplayEvents_LevelComplete() => m_canUpdate = false;
}
