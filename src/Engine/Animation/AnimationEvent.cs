namespace Chiselwork.Engine;

/// <summary>
/// A call a clip makes at a time: the method <see cref="functionName"/> on every behaviour of the
/// animator's object that has it, with no argument or with the one parameter its signature asks for.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>An event calling <paramref name="functionName"/> at <paramref name="time"/> seconds.</summary>
    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName ?? "";
    }

    /// <summary>Clip time in seconds.</summary>
    public float time { get; }
    /// <summary>Name of the method called.</summary>
    public string functionName { get; }
    /// <summary>Passed to a method taking a string.</summary>
    public string stringParameter = "";
    /// <summary>Passed to a method taking a float.</summary>
    public float floatParameter;
    /// <summary>Passed to a method taking an int.</summary>
    public int intParameter;
}
