/// <summary>No analytics service on the desktop: starting it only says so in the log.</summary>
public sealed class DesktopAnalyticsSdk : IAnalyticsSdk
{
    public void Initialise() => Log.Info("Analytics: started (desktop build sends nothing)");
}
