/// <summary>Fires its configured actions when a control or an animation asks it to.</summary>
public class EventPropagator : Behaviour
{
    public ActionList m_event = new();

    public void PropagateEvent() => m_event.Invoke();
}
