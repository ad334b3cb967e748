namespace Chiselwork.Engine;

/// <summary>A move from one state to another once the source state reaches its exit time.</summary>
public sealed class AnimatorStateTransition
{
    internal AnimatorStateTransition(AnimatorState destination) => destinationState = destination;

    /// <summary>The state moved to.</summary>
    public AnimatorState destinationState { get; }
    /// <summary>Normalized time of the source state at which the move starts.</summary>
    public float exitTime = 1f;
    /// <summary>Length of the blend: seconds when <see cref="hasFixedDuration"/>, else a fraction of the source state's length.</summary>
    public float duration;
    /// <summary>Whether <see cref="duration"/> is in seconds.</summary>
    public bool hasFixedDuration;
    /// <summary>Normalized time the destination starts at.</summary>
    public float offset;
}
