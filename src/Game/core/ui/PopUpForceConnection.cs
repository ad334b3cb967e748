namespace ZVCore.UI;

/// <summary>A popup that stays until the device is out of airplane mode, checking once a second; the back button never closes it.</summary>
public class PopUpForceConnection : PopUpBase
{
    public const float CHECK_TIME = 1.0f;

    public float m_timer = CHECK_TIME;

    protected override void Update()
    {
        m_timer -= Time.deltaTime;
        if (m_timer > 0f) return;
        if (Orvanta.Instance.Core is { } core && !core.IsAirplaneMode()) Close();
        m_timer = CHECK_TIME;
    }

    public override bool AllowHardBackButtonPress() => false;
}
