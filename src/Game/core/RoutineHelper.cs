namespace ZVCore.Utils;

/// <summary>Runs timed routines for code that has no active component of its own (plain objects included).</summary>
public class RoutineHelper : SceneSingleton<RoutineHelper>
{
    /// <summary>Starts the routine on this component.</summary>
    public Routine Run(IEnumerator routine) => StartRoutine(routine);

    /// <summary>Stops a routine started with <see cref="Run"/>.</summary>
    public void Stop(IEnumerator routine) => StopRoutine(routine);

    /// <summary>Stops a routine started with <see cref="Run"/>.</summary>
    public void Stop(Routine routine) => StopRoutine(routine);
}
