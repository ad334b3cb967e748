/*
 * Stands in for the platform interfaces with plain settable state, so a test can choose what the
 * device reports and read back what was asked of it. Nothing reacts by itself: a permission
 * request is only written down, and Granted stays as the test set it.
 */
namespace Chiselwork.Game.Tests.Fakes;

internal sealed class FakePermissionPlatform : IPermissionPlatform
{
    public bool Granted { get; set; }
    public readonly List<string> Requests = new();

    public bool HasUserAuthorizedPermission(string permission) => Granted;

    public void RequestUserPermission(string permission) => Requests.Add(permission);
}

internal sealed class FakePlayerView : IPlayerView
{
    public const int VIRTUAL_KEY = 1;
    public readonly List<int> Feedback = new();

    /// <summary>
    /// Only this exact, case-sensitive name resolves. Any other gives -1, which
    /// PerformHapticFeedback would still record and report as done.
    /// </summary>
    public int GetHapticFeedbackConstant(string name) => name == "VIRTUAL_KEY" ? VIRTUAL_KEY : -1;

    public bool PerformHapticFeedback(int feedbackConstant)
    {
        Feedback.Add(feedbackConstant);
        return true;
    }
}

internal sealed class FakeSystemInfo : ISystemInfo
{
    public int SystemMemorySizeMB { get; set; } = 4096;
}

internal sealed class FakeNetworkReachability : INetworkReachability
{
    public bool IsInternetReachable { get; set; } = true;
}

internal sealed class FakeDeviceSettingsPlugin : IDeviceSettingsPlugin
{
    public string Language = "fr";
    public string Region = "CA";
    public bool StoragePermission = true;

    public string GetLanguageCode() => Language;
    public string GetRegion() => Region;
    public bool HasStoragePermission() => StoragePermission;
}
