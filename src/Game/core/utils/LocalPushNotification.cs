namespace ZVCore.Utils;

/// <summary>Local notifications. This game schedules none, so every operation does nothing.</summary>
public class LocalPushNotification
{
    public void CreateLocalPushNotification(long inMilisecons, string title, string messageBody, string cancelKey) { }

    public void CancelLocalPushNotification(string cancelKey) { }

    public void DoOnApplicationPause(bool pause) { }
}
