namespace ZVGameplay
{
    /// <summary>Fixes the frame rate at 60 and starts the analytics and social SDKs; it sends them nothing else.</summary>
    public class Analytics : Behaviour
    {
        protected override void Awake()
        {
            Application.targetFrameRate = 60;
            PlatformServices.Social.Initialise(ActivateSocial);
        }

        protected override void Start() => PlatformServices.Analytics.Initialise();

        protected override void OnApplicationPause(bool paused)
        {
            if (!paused) ActivateSocial();
        }

        private static void ActivateSocial()
        {
            if (PlatformServices.Social.IsInitialised) PlatformServices.Social.ActivateApp();
        }
    }
}
