namespace Chiselwork.Game.Content;

/// <summary>
/// Turns the finished sculpture slowly on its podium once the level is complete, easing into the
/// spin. Its colliders go off then: nothing touches a finished statue, and a sculpture's collider
/// is thousands of triangles that the physics would otherwise move one by one at every step it
/// turns (about 90 ms a frame).
/// </summary>
public class StatueTurntable : Behaviour
{
    public const float DEGREES_PER_SECOND = 45f;
    public const float EASE_SECONDS = 1.2f;

    private bool m_turning;
    private float m_turningTime;

    protected override void Awake() => GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;

    protected override void OnDestroy() => GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;

    public void GameplayEvents_LevelComplete()
    {
        m_turning = true;
        m_turningTime = 0f;
        foreach (var collider in GetComponentsInChildren<Collider>()) collider.enabled = false;
    }

    protected override void Update()
    {
        if (!m_turning) return;
        m_turningTime += Time.deltaTime;
        float speed = DEGREES_PER_SECOND * Mathf.SmoothStep(0f, 1f, m_turningTime / EASE_SECONDS);
        transform.localRotation = Quaternion.Normalize(transform.localRotation * Rotation.AngleAxis(speed * Time.deltaTime, Vector3.UnitY));
    }
}
