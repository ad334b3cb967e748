using ZVCore.Utils;

namespace ZVCore.UI;

/// <summary>
/// Plays named states of the engine animator on this object, tells the caller once when the played
/// state has finished, and can make the animated local position relative to where the object stood
/// when the animation was requested.
/// </summary>
public class UIAnimator : BaseBehaviour
{
    /// <summary>One state this component may play.</summary>
    [Serializable]
    public class UIAnimState
    {
        public string animationName = "";
        /// <summary>While this state plays, the animated local position is an offset from the start position.</summary>
        public bool isPositionRelative;
        /// <summary>While this state plays, the position blends from the start position into the animated one.</summary>
        public bool overrideFirstPosition;
        /// <summary>Cached hash of <see cref="animationName"/>; -1 until computed.</summary>
        public int animationNameHash = -1;

        public UIAnimState() { }

        public UIAnimState(string name) => animationName = name ?? "";

        public int GetAnimNameHash()
        {
            if (animationNameHash == -1) animationNameHash = Animator.StringToHash(animationName);
            return animationNameHash;
        }
    }

    public List<UIAnimState> m_animStates = new();
    public Animator? m_animator;
    public bool m_useFirstFrameHack;
    public bool m_continueAnimationOnEnable = true;
    public bool m_turnOnAnimatorOnEnable = true;

    private Vector3 m_startPosition;
    private bool m_animStarted;
    private Action? m_animFinishedCallback;
    private UIAnimState? m_activeUIAnimState;
    private UIAnimState? m_incomingUIAnimState;
    private bool m_activeAnimHasFinished = true;
    private float m_currentClipTime;
    private bool m_isOverrideFirstPosition;
    private bool m_isRelativePosition;

    /// <summary>The length at or below which a clip counts as empty.</summary>
    private const float EMPTY_CLIP_LENGTH = float.Epsilon;

    protected override void Awake()
    {
        if (!Exists(m_animator)) m_animator = GetComponent<Animator>();
    }

    protected override void Start()
    {
        // Advancing a little at once makes the first drawn frame show the animated pose.
        if (m_useFirstFrameHack && Exists(m_animator)) m_animator!.Update(0.02f);
    }

    protected override void OnEnable()
    {
        if (!Exists(m_animator)) return;
        m_animator!.enabled = m_turnOnAnimatorOnEnable;
        if (m_activeUIAnimState is not null && m_continueAnimationOnEnable)
            m_animator.Play(m_activeUIAnimState.animationName, 0, m_currentClipTime);
    }

    protected override void OnDisable()
    {
        if (Exists(m_animator)) m_animator!.enabled = false;
    }

    /// <summary>
    /// Requests a state; <paramref name="onFinished"/> is called once when it has finished. Nothing is
    /// recorded (and the callback never fires) when the animator is disabled, the state is already
    /// playing and <paramref name="checkIsPlayingFirst"/> is set, this object is inactive, or the name is unknown.
    /// </summary>
    public void PlayAnimation(string animationName, Action? onFinished, float startTime = 0f, bool checkIsPlayingFirst = false, float crossFade = 0f)
    {
        if (!Exists(m_animator) || !m_animator!.enabled) return;
        if (checkIsPlayingFirst && m_animator.GetCurrentAnimatorStateInfo(0).IsName(animationName)) return;
        if (!sceneObject.activeSelf || !sceneObject.activeInHierarchy) return;
        var state = GetAnimStateFromAnimationName(animationName);
        if (state is null) return;

        m_incomingUIAnimState = state;
        m_animFinishedCallback = onFinished;
        m_startPosition = transform.localPosition;
        m_isOverrideFirstPosition = state.overrideFirstPosition;
        m_isRelativePosition = state.isPositionRelative;

        if (crossFade > 0f) m_animator.CrossFade(animationName, crossFade);
        else m_animator.Play(animationName, 0, startTime);

        m_currentClipTime = 0f;
        m_animStarted = false;
    }

    protected override void Update()
    {
        if (!Exists(m_animator)) return;
        var info = m_animator!.GetCurrentAnimatorStateInfo(0);
        m_currentClipTime = info.normalizedTime;

        if (m_incomingUIAnimState is not null)
        {
            // Until the requested state is current, neither finish nor start is looked at.
            if (info.shortNameHash == m_incomingUIAnimState.GetAnimNameHash())
            {
                Activate(m_incomingUIAnimState);
                m_incomingUIAnimState = null;
            }
            return;
        }

        if (!m_activeAnimHasFinished)
        {
            bool finished = (m_animator.GetCurrentAnimatorClipInfoCount(0) > 0 && m_animator.GetCurrentAnimatorClipInfo(0)[0].clip.length <= EMPTY_CLIP_LENGTH)
                || m_activeUIAnimState is null
                || info.shortNameHash != m_activeUIAnimState.GetAnimNameHash()
                || info.normalizedTime >= 1f;
            if (finished)
            {
                m_activeAnimHasFinished = true;
                var callback = m_animFinishedCallback;
                m_animFinishedCallback = null;
                callback?.Invoke();
            }
        }

        // States the animator enters by its own transitions are tracked too.
        if (m_activeUIAnimState is null || info.shortNameHash != m_activeUIAnimState.GetAnimNameHash())
        {
            var entered = GetAnimStateFromAnimationNameHash(info.shortNameHash);
            if (entered is not null) Activate(entered);
        }
    }

    private void Activate(UIAnimState state)
    {
        m_activeUIAnimState = state;
        m_isOverrideFirstPosition = state.overrideFirstPosition;
        m_isRelativePosition = state.isPositionRelative;
        m_activeAnimHasFinished = false;
        m_animStarted = true;
    }

    protected override void LateUpdate()
    {
        if (m_isRelativePosition)
        {
            // The clip writes the local position every frame as an offset from where the object stood.
            transform.localPosition = transform.localPosition + m_startPosition;
        }
        else if (m_isOverrideFirstPosition)
        {
            float t = m_animStarted && Exists(m_animator) ? m_animator!.GetCurrentAnimatorStateInfo(0).normalizedTime : 0f;
            t = Mathf.Clamp01(t);
            var local = transform.localPosition;
            transform.localPosition = local + Vector3.Lerp(m_startPosition - local, Vector3.Zero, t);
        }
    }

    public bool HasAnimationStateWithName(string stateName) => GetAnimStateFromAnimationName(stateName) is not null;

    /// <summary>The first state, in list order, whose name is exactly <paramref name="name"/>.</summary>
    public UIAnimState? GetAnimStateFromAnimationName(string name)
    {
        for (int i = 0; i < m_animStates.Count; i++)
            if (m_animStates[i] is { } s && s.animationName == name) return s;
        return null;
    }

    /// <summary>The first state whose cached hash equals <paramref name="hash"/>.</summary>
    public UIAnimState? GetAnimStateFromAnimationNameHash(int hash)
    {
        for (int i = 0; i < m_animStates.Count; i++)
            if (m_animStates[i] is { } s && s.GetAnimNameHash() == hash) return s;
        return null;
    }

    /// <summary>The active state's name, or "" when none.</summary>
    public string GetCurrentAnim() => m_activeUIAnimState?.animationName ?? "";

    /// <summary>Appends a state of that name unless one exists.</summary>
    public void AddState(string name)
    {
        if (HasAnimationStateWithName(name)) return;
        m_animStates.Add(new UIAnimState(name));
    }

    /// <summary>Renames the state at a list index; its hash is computed again on next use.</summary>
    public void ChangeAnimaState(int index, string animationName)
    {
        if (index < 0 || index >= m_animStates.Count)
        {
            DebugLogger.Error("UIAnimator", $"ChangeAnimaState: index {index} is outside the {m_animStates.Count} states of '{name}'");
            return;
        }
        m_animStates[index].animationName = animationName ?? "";
        m_animStates[index].animationNameHash = -1;
    }

    public List<UIAnimState> GetAnimationList() => m_animStates;

    public void SetAnimator(Animator? animator) => m_animator = animator;

    public Animator? GetAnimator() => m_animator;

    public void SetAnimatorSpeed(float speed)
    {
        if (Exists(m_animator)) m_animator!.speed = speed;
    }

    public void StopAnimator()
    {
        if (Exists(m_animator)) m_animator!.enabled = false;
    }

    /// <summary>Calls the pending finished callback, if any, once (for animation events).</summary>
    public void AnimationFinished()
    {
        var callback = m_animFinishedCallback;
        if (callback is null) return;
        m_animFinishedCallback = null;
        callback();
    }
}
