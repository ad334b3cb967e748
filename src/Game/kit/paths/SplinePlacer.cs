namespace ZVGameplay;

/// <summary>Places copies of a template along a spline at even parameter steps when it starts, optionally facing along the path.</summary>
public class SplinePlacer : Behaviour
{
    /// <summary>Which axis of the placer's own object is the up direction of the placed copies.</summary>
    public enum DirectionVector
    {
        UP = 0,
        DOWN = 1,
        FORWARD = 2,
        BACKWARD = 3,
        LEFT = 4,
        RIGHT = 5,
    }

    public Spline? m_spline;
    public float m_density = 3f;
    public SceneObject? m_objectToSpawn;
    public bool m_faceDirection;
    public DirectionVector m_rotationDirection = DirectionVector.UP;

    protected override void Start()
    {
        if (m_spline is null || !m_spline.IsAlive)
        {
            Log.Error("Spline is null", sceneObject);
            return;
        }
        if (m_objectToSpawn is null || !m_objectToSpawn.IsAlive)
        {
            Log.Error("Object to spawn on spline is null", sceneObject);
            return;
        }
        float step = 1f / m_density;
        for (int k = 0; k < m_density; k++)
        {
            // k * step rather than a running sum, so that rounding cannot pile up along the spline.
            float t = k * step;
            var copy = Instantiate(m_objectToSpawn, m_spline.GetPoint(t), Quaternion.Identity, transform);
            if (copy is null || !m_faceDirection) continue;
            var up = DirectionAxes.Of(transform, (int)m_rotationDirection);
            var along = m_spline.GetVelocity(t);
            if (along.LengthSquared() > 1e-12f) copy.transform.rotation = Rotation.LookRotation(along, up);
        }
    }
}
