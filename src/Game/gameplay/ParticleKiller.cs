/// <summary>Removes its object once it has fallen out of the world.</summary>
public class ParticleKiller : Behaviour
{
    public const float MIN_Y_BEFORE_DESTROY = -50.0f;

    protected override void Update()
    {
        if (transform.position.Y < MIN_Y_BEFORE_DESTROY) EngineObject.Destroy(sceneObject);
    }
}
