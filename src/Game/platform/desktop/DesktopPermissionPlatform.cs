using ZVCore.Utils;

/// <summary>The desktop holds every permission; a request is only logged.</summary>
public sealed class DesktopPermissionPlatform : IPermissionPlatform
{
    public bool HasUserAuthorizedPermission(string permission) => true;

    public void RequestUserPermission(string permission) =>
        DebugLogger.Info("Platform", $"Permission '{permission}' requested; the desktop always holds it");
}
