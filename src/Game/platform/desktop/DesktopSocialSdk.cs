/// <summary>No social service on the desktop: it initialises at once and logs activations.</summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    public bool IsInitialised { get; private set; }

    public void Initialise(Action onInitialised)
    {
        IsInitialised = true;
        Log.Info("Social: initialised (desktop build)");
        onInitialised?.Invoke();
    }

    public void ActivateApp() => Log.Info("Social: app activated");
}
