// TEMPORARY stand-ins for framework pieces other helpers are building; deleted as the real ones land.
namespace ZVCore.UI
{
    public class UIAnimator : ZVCore.Utils.BaseBehaviour
    {
        public List<string> m_animStates = new();
        public Animator? m_animator;
        private Action? m_pending;
        private string m_active = "";
        private bool m_started;
        protected override void Awake() { m_animator ??= GetComponent<Animator>(); }
        public void AddState(string name) { if (!m_animStates.Contains(name)) m_animStates.Add(name); }
        public string GetCurrentAnim() => m_active;
        /// <summary>
        /// A refused call returns before anything is stored, so its onFinished never runs and an
        /// earlier pending one stays. An accepted call replaces the pending callback, and the
        /// replaced one is dropped without being invoked.
        /// </summary>
        public void PlayAnimation(string name, Action? onFinished, float startTime, bool checkIsPlayingFirst, float crossFade)
        {
            if (m_animator is null || !m_animator.enabled || !sceneObject.activeInHierarchy || !m_animStates.Contains(name)) return;
            m_pending = onFinished;
            m_active = name;
            m_started = false;
            m_animator.Play(name, 0, startTime);
        }
        protected override void Update()
        {
            if (m_animator is null || m_pending is null) return;
            var info = m_animator.GetCurrentAnimatorStateInfo(0);
            // Waits until the animator reports the new state; the previous state's info, perhaps
            // already past its end, would otherwise fire the callback too early.
            if (!m_started) { m_started = info.IsName(m_active); return; }
            // Cleared before the call, so a callback that starts another animation keeps its own
            // new pending callback.
            if (!info.IsName(m_active) || info.normalizedTime >= 1f) { var c = m_pending; m_pending = null; c?.Invoke(); }
        }
    }
}

