namespace Chiselwork.Engine;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time (stops when the time scale is 0).</summary>
    Normal,
    /// <summary>Real time, ignoring the time scale.</summary>
    UnscaledTime,
}
