namespace ZVGameplay;

/// <summary>Removes its object a set time after it was created.</summary>
public class KillMePlease : Behaviour
{
    public float m_killTime;

    protected override void Awake() => EngineObject.Destroy(sceneObject, m_killTime);
}
