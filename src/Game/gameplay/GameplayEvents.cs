/// <summary>
/// The game's static event hub: the moments of a level's play, from the component that decides them
/// to the components that react. Subscribing and unsubscribing swap the handler list as a whole
/// (the compiler's event accessors do so with a compare-and-swap loop), so a raise always runs over
/// the complete list it read, and handlers added or removed during a raise count from the next one.
/// Unsubscribing removes the last matching entry; a handler built anew for the same target and
/// method matches.
/// </summary>
public static class GameplayEvents
{
    // The lists start empty with every run of the game (every engine host).
    static GameplayEvents() => EngineHost.RegisterStaticReset(Clear);

    public delegate void BasicDelegate();
    public delegate void IntDelegate(int integer);
    public delegate void StringDelegate(string text);
    public delegate void BoolDelegate(bool boolean);
    public delegate void FloatDelegate(float floatValue);
    public delegate void LongDelegate(long longInteger);

    public static event BasicDelegate? DummyEvent;
    public static event BasicDelegate? HammerStageStarted;
    public static event BasicDelegate? PolishStageStarted;
    public static event BasicDelegate? LevelComplete;
    public static event BasicDelegate? GameOver;
    public static event BasicDelegate? RestartedGame;
    public static event BasicDelegate? GameStarted;

    public static void SendDummyEvent() => Raise(DummyEvent);
    public static void SendHammerStageStarted() => Raise(HammerStageStarted);
    public static void SendPolishStageStarted() => Raise(PolishStageStarted);
    public static void SendLevelCompleteEvent() => Raise(LevelComplete);
    public static void SendGameOverEvent() => Raise(GameOver);
    public static void SendRestartGameEvent() => Raise(RestartedGame);
    public static void SendGameStartedEvent() => Raise(GameStarted);

    private static void Raise(BasicDelegate? handlers)
    {
        if (handlers is null) return;
        handlers();
    }

    /// <summary>Empties every list; the engine host calls it so that each run of the game starts with none.</summary>
    internal static void Clear()
    {
        DummyEvent = null;
        HammerStageStarted = null;
        PolishStageStarted = null;
        LevelComplete = null;
        GameOver = null;
        RestartedGame = null;
        GameStarted = null;
    }
}
