namespace ZVGameplay;

/// <summary>Fires its configured actions when its object enters a trigger volume.</summary>
public class ExecuteOnTrigger : Behaviour
{
    public ActionList m_events = new();

    protected override void OnTriggerEnter(Collider other) => m_events.Invoke();
}
