namespace Chiselwork.Engine;

/// <summary>
/// A part of the engine that runs at fixed points of every frame (physics, animation, UI, audio).
/// Systems are created on first use and live as long as the runtime; each is reached through its static <c>Current</c>.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;
    /// <summary>After starts, before the fixed steps (pointer and UI events).</summary>
    public virtual void EarlyUpdate() { }
    /// <summary>After the FixedUpdate callbacks of one fixed step.</summary>
    public virtual void FixedStep(float dt) { }
    /// <summary>After Update and routines, before LateUpdate.</summary>
    public virtual void Animate(float dt) { }
    /// <summary>After LateUpdate (layout, sound).</summary>
    public virtual void PostLateUpdate(float dt) { }
    /// <summary>After destructions, at the very end of the frame.</summary>
    public virtual void EndFrame() { }
    /// <summary>When the application pauses or resumes.</summary>
    public virtual void ApplicationPaused(bool paused) { }
    /// <summary>When the host shuts down: release what the system holds outside the managed heap.</summary>
    public virtual void Shutdown() { }
}
