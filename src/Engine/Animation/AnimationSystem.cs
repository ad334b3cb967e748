namespace Chiselwork.Engine;

/// <summary>Evaluates every enabled animator once a frame, after Update and the routines, before LateUpdate.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> _animators = new();
    private int _holes;

    /// <summary>The animation system of the current runtime.</summary>
    public static AnimationSystem Current => Runtime.Current.GetSystem<AnimationSystem>();

    internal void Register(Animator a)
    {
        if (a.SystemIndex >= 0) return;
        a.SystemIndex = _animators.Count;
        _animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        int i = a.SystemIndex;
        if (i < 0 || i >= _animators.Count || !ReferenceEquals(_animators[i], a)) return;
        _animators[i] = null;
        a.SystemIndex = -1;
        _holes++;
    }

    /// <summary>Number of animators evaluated each frame.</summary>
    public int Count => _animators.Count - _holes;

    public override void Animate(float dt)
    {
        float unscaled = Time.unscaledDeltaTime;
        // Animators enabled during this pass wait for the next frame.
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a is null || !a.isActiveAndEnabled) continue;
            try { a.Evaluate(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : dt); }
            catch (Exception e) { Runtime.ReportException(a, e); }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a is null) continue;
            a.SystemIndex = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = 0;
    }
}
