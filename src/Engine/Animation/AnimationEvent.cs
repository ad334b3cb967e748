namespace Chiselwork.Engine;

/// <summary>
/// A call a clip makes at a time: the method <see cref="functionName"/> on every behaviour of the
/// animator's object that has it, with no argument or with the one parameter its signature asks for.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName ?? "";
    }

    /// <summary>Clip time in seconds.</summary>
    public float time { get; }
    public string functionName { get; }
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;
}
