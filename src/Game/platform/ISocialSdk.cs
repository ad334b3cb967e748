/// <summary>The social SDK: initialised with a completion callback, then told when the app is activated.</summary>
public interface ISocialSdk
{
    void Initialise(Action onInitialised);
    bool IsInitialised { get; }
    void ActivateApp();
}
