/// <summary>The player view of the running activity: the surface that gives haptic feedback.</summary>
public interface IPlayerView
{
    /// <summary>The platform's value of a named haptic-feedback constant (e.g. "VIRTUAL_KEY"), or -1 when it has none.</summary>
    int GetHapticFeedbackConstant(string name);

    /// <summary>Performs the feedback of the given constant; true when the view did it.</summary>
    bool PerformHapticFeedback(int feedbackConstant);
}
